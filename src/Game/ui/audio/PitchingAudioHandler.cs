using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The "pop" of a growing stack: the fuller the stack, the higher the pop; at most one pop per cool-down.</summary>
public sealed class PitchingAudioHandler : Component
{
    public const float CoolDown = 0.05f;

    public AudioSource? audioSource;
    public float minPitch = 1f;
    public float maxPitch = 2f;

    private AudioClipData _audioClipData;
    private int _maxMappedValue = 10;
    private bool _isInCd;
    private GameSecondsWait _coolDownWait = null!;

    public bool IsInCoolDown => _isInCd;

    protected override void OnCreate()
    {
        _audioClipData = SoundManager.Instance?.GetAudioData(SoundType.MoneyStackPop) ?? default;
        if (audioSource.Exists())
        {
            audioSource.Clip = _audioClipData.audioClip;
            audioSource.Volume = _audioClipData.volume;
        }
        _coolDownWait = Wait.Seconds(CoolDown);
    }

    protected override void OnDeactivate() => _isInCd = false;

    /// <summary>Plays the pop at the pitch of <paramref name="value"/> on [0, max mapped value] → [min, max pitch].</summary>
    public void PlayPopSound(int value)
    {
        if (SoundManager.Instance is not { isAudioEnabled: true } || _isInCd || !audioSource.Exists()) return;
        // The pitch goes on before the clip starts, so this pop sounds at this value's pitch.
        audioSource.Pitch = value.ReMap(0, _maxMappedValue, minPitch, maxPitch);
        audioSource.Play();
        StartRoutine(CoolDownRoutine());
    }

    /// <summary>The carrying stack's capacity: the count at which the pitch tops out.</summary>
    public void SetMaxMappedValue(int value) => _maxMappedValue = value;

    /// <summary>Plays the clip once at <paramref name="volume"/>; a tuning aid.</summary>
    public void Test(float volume) => audioSource.OrNull()?.PlayOneShot(_audioClipData.audioClip, volume);

    private IEnumerator CoolDownRoutine()
    {
        _isInCd = true;
        yield return _coolDownWait;
        _isInCd = false;
    }
}
