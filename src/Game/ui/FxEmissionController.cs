using Drovane.Engine;

namespace Drovane.Game.UI;

public sealed class FxEmissionData
{
    public ParticleSystem? particleSystem;
    public float minEmission;
    public float maxEmission;
}

/// <summary>Sets the strength of effects: a value from 0 to 1 maps onto each emitter's own range of particles a second.</summary>
public sealed class FxEmissionController : Component
{
    public List<FxEmissionData> fxEmissionDatas = new();

    public void SetEmission(float value)
    {
        foreach (var data in fxEmissionDatas)
            if (data.particleSystem.Exists())
                data.particleSystem.EmissionRate = value.ReMap(0f, 1f, data.minEmission, data.maxEmission);
    }
}
