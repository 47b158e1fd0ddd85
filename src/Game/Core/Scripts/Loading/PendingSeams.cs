// Temporary: stands in for advert and race-music calls that are still being written elsewhere.
// Instance methods of the same names win over these once they exist; this file then goes.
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
