namespace Drovane.Game.Run;

/// <summary>The rooms of a bank; the player's current room drives stackers, skins and workers.</summary>
public enum RoomType
{
    Bank = 0,
    Mine = 1,
    PrivateBank = 2,
    CallCenter = 3,
    Mafia = 4,
}
