/*
 * Runs a per-frame routine that subtracts game time from a float remainder and rewrites the label
 * only when another whole second has gone. Play starts the routine, Pause and Continue flip a flag
 * it reads each frame, and Stop ends it. Only reaching zero raises onCountDownFinished; Stop does
 * not.
 */
using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>A label that counts whole seconds down to zero in game time.</summary>
public sealed class CountDown : Component
{
    public bool format1 = true;
    public UIText text = null!;
    public event Action? onCountDownFinished;

    private Routine? _counter;
    private bool _isPaused;
    private float _remainedDurationSeconds;

    public float Remaining => _remainedDurationSeconds;

    public void Play(int seconds) => _counter = StartRoutine(Count(seconds));

    public void Stop() => StopRoutine(_counter);
    public void Pause() => _isPaused = true;
    public void Continue() => _isPaused = false;

    public void SetCountDownText(int seconds) =>
        text.Text = format1 ? seconds.IntToFormattedTime() : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private IEnumerator Count(int seconds)
    {
        _remainedDurationSeconds = seconds;
        int target = seconds - 1;
        SetCountDownText(seconds);
        while (true)
        {
            yield return StaticWaits.EndOfFrame;
            if (!_isPaused) _remainedDurationSeconds -= World.Clock.DeltaTime;
            // target is the remainder at which the text next changes. After Play(3) it is 2: at
            // 1.98 the label shows 2 and target becomes 1, while a long frame down to 1.2 shows 1
            // directly.
            if (_remainedDurationSeconds <= target)
            {
                int shown = (int)Math.Round(_remainedDurationSeconds, MidpointRounding.ToEven);
                if (shown < 0) shown = 0;
                SetCountDownText(shown);
                target = shown - 1;
            }
            if (_remainedDurationSeconds <= 0f)
            {
                onCountDownFinished?.Invoke();
                yield break;
            }
        }
    }
}
