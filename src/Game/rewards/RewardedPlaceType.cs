namespace Drovane.Game.Rewards;

/// <summary>Where a rewarded popup was opened; only the analytics place segment reads it.</summary>
public enum RewardedPlaceType
{
    Offer = 0,
    Booster = 1,
    MergeDigi = 2,
    BuyDigi = 3,
    PlaceDigi = 4,
    DigiPopup = 5,
}

/// <summary>The outcome segment of a design event.</summary>
public enum BasicEventType
{
    Show = 0,
    Complete = 1,
    Fail = 2,
    Buy = 3,
    Skip = 4,
    Pass = 5,
    Taken = 6,
    Start = 7,
    Success = 8,
}
