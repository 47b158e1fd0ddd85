/*
 * Runs one reward row from tap to payout, then hands the turn to the next row. The pop-up calls
 * ResetRow, sets the row's fields and only then calls InitializeMission, which draws the row from
 * its mission record. A tap goes through OnClick, with a rewarded video first if the mission asks
 * for one, to OnClaimReward, and a granted claim ends in Granted, MarkReceived and AcceptMission.
 * AcceptMission fills the connector and, when it is full, unlocks nextItem. The claiming flag
 * spans all these callbacks, and RefeshUI derives the button state from it and the record.
 */
using System.Text.Json.Nodes;
using Core.Extensions;
using Core.Net;
using Core.Net.Ads;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Vintrel.Gameplay.Dravik;

/// <summary>One row of the advert-missions chain: the reward, the claim button and the connector to the next row.</summary>
public class ItemAdMisstions : Component
{
    public const string AdvertFailed = "Error show ADS!";
    public const string FreeDrawReward = "gachax10";

    public int GiftId { get; set; }
    /// <summary>
    /// Holds the same object as the list passed to the pop-up, so setting isReceived or isUnlock
    /// here changes that list's record too.
    /// </summary>
    public AdMissionData AdMissionData { get; set; } = new();
    /// <summary>
    /// Set by the pop-up on the last row that has a record: with 5 missions in 8 rows, row 4. It
    /// keeps the connector hidden and ends the chain.
    /// </summary>
    public bool isLastMission;
    /// <summary>
    /// Seconds the connector takes to fill. The pop-up overwrites it on binding: 0.32 for rows 2,
    /// 5, 8 and so on, 0.16 for the others.
    /// </summary>
    public float timeFill = 0.2f;
    public GameObject?[] typeObj = [];
    public Label? coinText, boostersText;
    public Image? boosterImgae;
    public Image? btnBackground;
    public Button? btnGetMission;
    public Image? labelImage;
    public GameObject? receivedImage;
    public Image? pipeUnlock;
    public ItemAdMisstions? nextItem;
    public RectTransform? rectTransform;
    public Sprite?[] btnSprite = [];
    public Sprite?[] labelSprite = [];
    public Sprite?[] boostersSprite = [];
    private bool claiming;

    /// <summary>True from the press until the last answer of the claim.</summary>
    public bool IsClaiming => claiming;

    public override void OnDestroy() => Tween.CancelAll(GameObject);

    /// <summary>A row reused for another opening starts clean: badge shown, connector empty and hidden.</summary>
    public void ResetRow()
    {
        // A fill still running from the previous opening would otherwise complete and unlock the
        // next row's newly bound mission.
        Tween.CancelAll(GameObject);
        claiming = false;
        // RefeshUI only ever hides the badge, so a row that last showed a received mission needs
        // it turned back on here.
        labelImage?.GameObject.SetActive(true);
        if (pipeUnlock != null)
        {
            pipeUnlock.FillAmount = 0;
            pipeUnlock.GameObject.SetActive(false);
        }
        receivedImage?.SetActive(false);
    }

    public void InitializeMission()
    {
        var type = (int)AdMissionData.GiftType;
        // typeObj is indexed by the gift type's number: a Boosters mission (1) shows entry 1 and
        // hides the rest.
        for (var j = 0; j < typeObj.Length; j++) typeObj[j]?.SetActive(j == type);
        switch (AdMissionData.GiftType)
        {
            case MissionGiftType.Coin: GetCoin(); break;
            case MissionGiftType.Boosters: GetBoosters(); break;
        }
        RefeshUI();
    }

    public void GetCoin()
    {
        if (coinText != null) coinText.Text = "+" + AdMissionData.CoinAmount;
    }

    public void GetBoosters()
    {
        if (boostersText != null) boostersText.Text = "+" + AdMissionData.BoostersAmount;
        if (boosterImgae != null && AdMissionData.BoosterId >= 0 && AdMissionData.BoosterId < boostersSprite.Length)
            boosterImgae.Sprite = boostersSprite[AdMissionData.BoosterId];
    }

    public void RefeshUI()
    {
        var d = AdMissionData;
        if (btnBackground != null && btnSprite.Length > 1) btnBackground.Sprite = btnSprite[d.isUnlock ? 0 : 1];
        if (labelImage != null)
        {
            if (d.isReceived) labelImage.GameObject.SetActive(false);
            else if (labelSprite.Length > 1) labelImage.Sprite = labelSprite[d.isAds ? 0 : 1];
        }
        // Depends on claiming, so the flag must be changed before this runs, as SetClaiming does.
        if (btnGetMission != null) btnGetMission.Interactable = d.isUnlock && !d.isReceived && !claiming;
        if (d.isReceived && !isLastMission && pipeUnlock != null)
        {
            pipeUnlock.GameObject.SetActive(true);
            pipeUnlock.FillAmount = 1;
        }
        receivedImage?.SetActive(d.isReceived);
    }

    public void OnClick()
    {
        if (claiming || AdMissionData.isReceived || !AdMissionData.isUnlock) return;
        Log.Info(string.Format("AdMissionData {0}, id = {1}", GiftId, AdMissionData.Id));
        // Set before the advert or request starts, so a second tap while either is pending returns
        // at the guard above.
        SetClaiming(true);
        if (!AdMissionData.isAds)
        {
            OnClaimReward(MarkReceived);
            return;
        }
        LoadingCircle.Instance?.Show();
        AdsManager.Instance.ShowRewardedVideo(completed =>
        {
            if (completed) OnClaimReward(MarkReceived);
            else AdvertNotWatched();
        }, AdvertNotWatched);
    }

    /// <summary>
    /// Reached both when the video ends uncompleted and when it fails; no claim has been sent, so
    /// the row can be tapped again.
    /// </summary>
    private void AdvertNotWatched()
    {
        PopUpNotification.Instance?.Show(AdvertFailed);
        LoadingCircle.Instance?.Hide();
        SetClaiming(false);
    }

    private void MarkReceived()
    {
        AdMissionData.isReceived = true;
        AcceptMission();
    }

    /// <summary>
    /// Claims the mission. Once the server granted it the row counts as received, even when the user
    /// refresh or the free draw after it fails (that failure is shown), so it is never claimed twice.
    /// </summary>
    public void OnClaimReward(Action onClaimRewardSuccess)
    {
        LoadingCircle.Instance?.Show();
        // The mission is identified to the service by SortOrder, not by Id or the row's position.
        DravikService.Instance.ClaimReward(AdMissionData.SortOrder, new CallBack
        {
            onFail = message =>
            {
                PopUpNotification.Instance?.Show(message);
                LoadingCircle.Instance?.Hide();
                SetClaiming(false);
            },
            onSuccess = response =>
            {
                // If no store is found, a free-draw reward takes the plain user refresh below
                // instead.
                if (RewardName(response) == FreeDrawReward && PopUpStoreController.Find() is { } store)
                {
                    // A free draw that fails still leaves the claim granted (the store shows why).
                    store.OnGachaFree(() => Granted(onClaimRewardSuccess), () =>
                    {
                        LoadingCircle.Instance?.Hide();
                        Granted(onClaimRewardSuccess);
                    });
                    return;
                }
                UserService.Instance.GetInfo(new CallBack
                {
                    onSuccess = _ =>
                    {
                        DravikController.Instance?.UpdateViews();
                        DravikController.Instance?.UIUpdateCoin();
                        if (GameObject.FindObjectOfType<PopUpCarList>(includeInactive: true) is { } list) list.isDirty = true;
                        LoadingCircle.Instance?.Hide();
                        Granted(onClaimRewardSuccess);
                    },
                    onFail = message =>
                    {
                        PopUpNotification.Instance?.Show(message);
                        LoadingCircle.Instance?.Hide();
                        Granted(onClaimRewardSuccess);
                    },
                });
            },
            onNext = () => { },
        });
    }

    private void Granted(Action onClaimRewardSuccess)
    {
        // Cleared before the callback: in reverse order, this refresh would see a received mission
        // and set the connector to full just as its fill starts.
        SetClaiming(false);
        if (IsAlive) onClaimRewardSuccess();
    }

    /// <summary>data.reward.name of the claim answer, or null.</summary>
    public static string? RewardName(BaseResponse response)
    {
        // A map is already the data object, so reward is read directly; a string is the whole
        // answer, so data is stepped through first. For example,
        // {"data":{"reward":{"name":"gachax10"}}} gives gachax10.
        var data = response.data switch
        {
            IReadOnlyDictionary<string, object?> map => map.GetValueOrDefault("reward") as JsonNode,
            string text => JsonLookup.Member(JsonLookup.Member(JsonLookup.Parse(text), "data"), "reward"),
            _ => null,
        };
        return JsonLookup.Text(data, "name");
    }

    public void AcceptMission()
    {
        RefeshUI();
        if (isLastMission || pipeUnlock == null) return;
        var pipe = pipeUnlock;
        pipe.GameObject.SetActive(true);
        Tween.Value(GameObject, 0f, 1f, timeFill, v => pipe.FillAmount = v)
            .OnComplete(() => nextItem?.UnlockMission());
    }

    public void UnlockMission()
    {
        // Rows without a record are inactive and must not unlock.
        if (!GameObject.ActiveSelf) return;
        AdMissionData.isUnlock = true;
        RefeshUI();
        if (rectTransform != null) AdMissionsController.Instance?.CompleteMission(rectTransform.Transform.Position);
    }

    private void SetClaiming(bool on)
    {
        claiming = on;
        // Answers can arrive after the row is destroyed; the flag still changes but the widgets
        // are left alone.
        if (IsAlive) RefeshUI();
    }
}
