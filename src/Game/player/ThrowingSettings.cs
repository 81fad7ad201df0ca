/*
 * Tunable defaults for throwing currency items, namely durations, an item cap and the jump's power
 * and ease; it holds data only, without logic.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>How currency items are thrown into drop zones.</summary>
public sealed class ThrowingSettings : Settings
{
    public float throwingDuration = 1f;
    public int maxThrowingItemCount = 30;
    public Vector2 itemMoveDurationMinMax = new(0.25f, 0.45f);
    public float jumpPower = 1f;
    public Ease jumpEase = Ease.Linear;
    public float dropZonePreparationDuration = 0.5f;
}
