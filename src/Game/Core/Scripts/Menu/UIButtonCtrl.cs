using System.Numerics;
using Core.Audio;
using Core.Extensions;
using Core.Net.Services;
using Engine;
using Game.Setting;
using Engine.UI;
using Game.Account;

namespace Game;

/// <summary>
/// The menu's button row: pop-in and pop-out, the login-or-avatar switch and the handlers that open
/// the account forms, the settings and the leaderboard. After Play every button stays locked.
/// </summary>
public class UIButtonCtrl : Component
{
    public Button? btnLogin, btnSetting, btnLeaderBoad, btnChar, btnPlay;
    /// <summary>The meta-game entries of the side columns.</summary>
    public Button? btnStore, btnGarage, btnMissions, btnSongs, btnTracing;
    public AvatarUI? avatarUI;
    public bool isLockBtn;
    public List<Button> listBtn = new();

    public override void Awake()
    {
        foreach (var button in new[] { btnLogin, btnSetting, btnLeaderBoad, btnChar, btnPlay, btnStore, btnGarage, btnMissions, btnSongs, btnTracing })
        {
            // Buttons switched off in the scene stay out of the animations for good.
            if (button == null || !button.GameObject.ActiveSelf) continue;
            listBtn.Add(button);
            button.GameObject.SetActive(false);
        }
    }

    public override void Start() => CheckUILogin();

    /// <summary>The login button when nobody is signed in, otherwise the avatar with the user.</summary>
    public void CheckUILogin()
    {
        if (!IsAlive) return;
        var users = UserService.Instance;
        if (users.IsLogin())
        {
            btnLogin?.GameObject.SetActive(false);
            if (avatarUI == null) return;
            avatarUI.Show("MenuAvatarUI");
            avatarUI.UpdateUser(users.userModel);
        }
        else
        {
            btnLogin?.GameObject.SetActive(true);
            avatarUI?.Hide();
        }
    }

    /// <summary>Every listed button appears at half size and grows to full size over <paramref name="timeeffect"/> s.</summary>
    public void ShowUI(float timeeffect)
    {
        var signedIn = UserService.Instance.IsLogin();
        foreach (var button in listBtn)
        {
            // The avatar stands where the login button would: a signed-in user never gets it back.
            if (button == btnLogin && signedIn) continue;
            var go = button.GameObject;
            go.SetActive(true);
            Tween.CancelAll(go);
            go.Transform.LocalScale = new Vector3(0.5f);
            Tween.Scale(go.Transform, Vector3.One, timeeffect).SetEase(Ease.InQuad);
        }
    }

    /// <summary>Every listed button shrinks to <paramref name="timeeffect"/> of its size in 0.1 s and vanishes.</summary>
    public void HideUI(float timeeffect)
    {
        foreach (var button in listBtn)
        {
            var go = button.GameObject;
            Tween.CancelAll(go);
            Tween.Scale(go.Transform, new Vector3(timeeffect), 0.1f).SetEase(Ease.InQuad)
                .OnComplete(() => go.SetActive(false));
        }
    }

    public void OnBtnLogin()
    {
        if (isLockBtn) return;
        PlayButtonSound();
        AccountManagerCtrl.Instance?.ShowWithLogin();
    }

    public void OnProfile()
    {
        if (isLockBtn) return;
        AccountManagerCtrl.Instance?.ShowWithProfile();
    }

    public void OnBtnSetting()
    {
        if (isLockBtn) return;
        SettingCtrl.Instance?.Show(true);
    }

    public void OnBtnLeaderBoad()
    {
        if (isLockBtn) return;
        LeaderBoardCtrl.Instance?.Show(true);
    }

    public void OnBtnChar()
    {
    }

    public void OnBtnStore()
    {
        if (isLockBtn) return;
        PlayButtonSound();
        Vintrel.Gameplay.Dravik.PopUpStoreController.Open();
    }

    public void OnBtnGarage()
    {
        if (isLockBtn) return;
        PlayButtonSound();
        Vintrel.Gameplay.Dravik.PopUpUpgradeCar.Find()?.ShowPopup();
    }

    public void OnBtnMissions()
    {
        if (isLockBtn) return;
        PlayButtonSound();
        Vintrel.Gameplay.Dravik.DravikController.Instance?.GetAdsRewardData();
    }

    public void OnBtnSongs()
    {
        if (isLockBtn) return;
        PlayButtonSound();
        Game.Music.Frasmon.PopUpSongList.Instance?.Show(true);
    }

    public void OnBtnTracing()
    {
        if (isLockBtn) return;
        PlayButtonSound();
        isLockBtn = true;
        Engine.SceneManager.LoadScene(Game.Scenes.TracingScene.Name);
    }

    public void OnBtnPlay()
    {
        if (isLockBtn) return;
        isLockBtn = true;
        UIMenuCtrl.Instance?.HdeUI();
    }

    public void PlayButtonSound() => AudioController.Instance?.Play("button");
}
