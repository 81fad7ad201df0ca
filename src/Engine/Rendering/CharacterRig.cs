namespace Drovane.Engine;

/// <summary>
/// A low-poly person drawn from primitives: legs, hips, body, arms with hands, and a head with hair
/// or a hat, standing on its object's origin and facing its forward, about 1.8 units tall at scale 1.
/// The host poses the limbs from the <see cref="Animator"/> on the object or a parent: idle breathing;
/// a walk cycle in a "Walk" or "Run" state, or while the float "Speed" is above 0; arms forward
/// while the bool "IsCarrying" or "Carry" is set; seated in a "Sit" state.
/// </summary>
public sealed class CharacterRig : RegisteredComponent<CharacterRig>
{
    public Rgba SkinColor { get; set; } = new(0.91f, 0.72f, 0.58f);
    public Rgba ShirtColor { get; set; } = new(0.25f, 0.45f, 0.75f);
    public Rgba TrouserColor { get; set; } = new(0.22f, 0.22f, 0.28f);

    /// <summary>Null draws no hair.</summary>
    public Rgba? HairColor { get; set; } = new(0.3f, 0.2f, 0.12f);

    /// <summary>Null draws no hat; a hat covers the hair.</summary>
    public Rgba? HatColor { get; set; }

    /// <summary>Uniform size; 1 is an adult.</summary>
    public float Scale { get; set; } = 1f;
}
