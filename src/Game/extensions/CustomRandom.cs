using System.Numerics;

namespace Drovane.Game.Extensions;

/// <summary>Random points.</summary>
public static class CustomRandom
{
    /// <summary>The 3D vector of a triple of floats.</summary>
    public static Vector3 ToVector3(this (float x, float y, float z) triple) => new(triple.x, triple.y, triple.z);
}
