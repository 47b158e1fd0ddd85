// Temporary: stands in for calls of services and dialogs that are still being written elsewhere.
// Instance methods of the same names win over these once they exist; this file then goes.
using Engine;

namespace Core.Extensions
{
    public class Popup : Component
    {
        public GameObject? overBg;
        public GameObject container = null!;
        protected bool _isActive;
        public virtual void Show(bool isEffect) { _isActive = true; container.SetActive(true); overBg?.SetActive(true); }
        public virtual void Hide(bool isEffect) { _isActive = false; container.SetActive(false); overBg?.SetActive(false); }
        public bool IsShow() => _isActive;
    }
}

namespace Game
{
    public class PopUpRayCastBlocker : Core.Extensions.Popup
    {
        public static PopUpRayCastBlocker? Instance { get; set; }
        public override void Awake() { Instance ??= this; }
    }

    public class AvatarUI : Component
    {
        public GameObject? container;
        public void Show(string objectName) { container?.SetActive(true); }
        public void Hide() { container?.SetActive(false); }
        private Engine.UI.Label? nameLabel, coinLabel;
        public void BindLabels(Engine.UI.Label name, Engine.UI.Label coin) { nameLabel = name; coinLabel = coin; }
        public void UpdateUser(Core.Net.Services.UserModel? user)
        {
            if (user == null) return;
            if (nameLabel != null) nameLabel.Text = string.IsNullOrEmpty(user.fullName) ? user.username ?? "" : user.fullName;
            if (coinLabel != null) coinLabel.Text = user.coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public class LoadingCircle : Component
    {
        public static LoadingCircle? Instance { get; set; }
        public void Show() { }
        public void Hide() { }
    }
}

namespace Core.Extensions
{
    public class AlertConfirmCtrl : Popup
    {
        public static AlertConfirmCtrl? Instance { get; set; }
        public void Show(string msg, System.Action? onConfirm, bool isEffect, System.Action? onHide) { }
    }
}

namespace Core.Net.Ads
{
    internal static class PendingAdsCalls
    {
        public static void ShowAdsOpen(this AdsManager ads) { }
        public static void LoadInterstitialAd2(this AdsManager ads) { }
    }
}

namespace Vintrel.Gameplay.Dravik
{
    internal static class PendingRaceCalls
    {
        public static void FadeOutAudioBackgroundMain(this DravikController race) { }
    }
}
