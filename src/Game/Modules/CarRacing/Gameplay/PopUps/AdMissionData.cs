namespace Vintrel.Gameplay.Dravik;

public enum MissionGiftType
{
    Coin = 0,
    Boosters = 1,
    LuckyBox = 2,
}

/// <summary>One advert mission of the list the race service sends.</summary>
public class AdMissionData
{
    public int Id;
    public int SortOrder;
    public MissionGiftType GiftType;
    public int CoinAmount = 100;
    public int BoostersAmount = 3;
    public int BoosterId;
    public bool isAds;
    public bool isReceived;
    public bool isUnlock;
}
