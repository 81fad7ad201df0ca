using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The game's sounds.</summary>
public enum SoundType
{
    ButtonClick = 0,
    CustomerServedCheckout = 1,
    DropZonePay = 2,
    LevelUp = 3,
    MineHit = 4,
    BuildingUnlock = 5,
    OreDropCollect = 6,
    SkinChange = 7,
    UiPopupPanelOpenClose = 8,
    VipFirstShow = 9,
    ButtonPay = 10,
    Champagne = 11,
    Saxophone = 12,
    Presentation = 13,
    CallFail = 14,
    CallSuccess = 15,
    MoneyStackPop = 16,
    TicketServe = 17,
    DogWhimper = 18,
    Explosion = 19,
    Glass = 20,
    Whoosh = 21,
    Scream = 22,
    GunShoot = 23,
    DigiBallCollide = 24,
    CartoonFalling = 25,
    CartoonSmashGround = 26,
    Whip = 27,
    CartoonImpact = 28,
    MakingCoffee = 29,
    Printer = 30,
}

/// <summary>The mixer groups sounds play into.</summary>
public enum AudioGroupType
{
    Global = 0,
    PlayableScene = 1,
    DigiScene = 2,
}

public enum MusicType
{
    Default = 0,
}

/// <summary>A clip with the volume it plays at and the mixer group whose source plays it.</summary>
public record struct AudioClipData(AudioClip? audioClip, float volume, AudioGroupType audioGroupType);

public class AudioContainer
{
    public AudioClipData audioClipData;
}

public sealed class SoundItem : AudioContainer
{
    public SoundType soundType;
}

public sealed class MusicContainer : AudioContainer
{
    /// <summary>One music type, whatever the name says.</summary>
    public MusicType musicTypes;
}

/// <summary>The sound catalogue: each sound type at most once.</summary>
public sealed class SoundsData
{
    public List<SoundItem> sounds = new();
}

public sealed class MusicsData
{
    public List<MusicContainer> musics = new();
}

/// <summary>The source that plays one group's sounds and the name of that group's exposed volume.</summary>
public record struct AudioGroupData(AudioSource? audioSource, string volumeKey);

public record struct AudioGroupTypeSourceMatcher(AudioGroupType audioGroupType, AudioGroupData audioGroupData);
