using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Draws the world's instanced draw list (notes and gold bars): one instanced call per prototype,
/// lit like the shapes. The matrix buffer is kept and grown, so a frame allocates nothing.
/// </summary>
internal sealed class InstancedPass : IDisposable
{
    // Its own meshes: an instanced draw leaves per-instance attributes switched on in the mesh's
    // vertex array, which breaks plain draws of that mesh afterwards.
    private readonly ShapeMeshes _meshes = new();
    private readonly LitShader _shader = new(LitShader.Input.Instanced);
    private Material _material;
    private Matrix4x4[] _matrices = new Matrix4x4[1024];

    private readonly DrawStats _stats;

    public InstancedPass(DrawStats stats)
    {
        _stats = stats;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Call in 3D mode, before the see-through shapes.</summary>
    public void Draw(World world, DirectionalLight? light)
    {
        _shader.SetLight(light);
        foreach (var (prototype, instances) in world.Instanced)
        {
            if (prototype.Color.A <= 0f) continue;
            int n = Fill(prototype, instances);
            if (n == 0) continue;
            SetColor(prototype.Color);
            var mesh = _meshes.Mesh(prototype.Shape);
            Raylib.DrawMeshInstanced(mesh, _material, _matrices, n);
            _stats.Count(mesh, n);
        }
    }

    /// <summary>The renderer's model matrices of the prototype's shown instances; returns how many.</summary>
    private int Fill(InstancePrototype prototype, List<Drovane.Engine.Transform> instances)
    {
        if (_matrices.Length < instances.Count) _matrices = new Matrix4x4[Math.Max(instances.Count, _matrices.Length * 2)];
        var shape = _meshes.Base(prototype.Shape) * Matrix4x4.CreateScale(prototype.Size);
        int n = 0;
        for (int i = 0; i < instances.Count; i++)
        {
            var t = instances[i];
            if (!t.GameObject.ActiveInHierarchy) continue;
            _matrices[n++] = Space.ToRaylibModel(shape * t.WorldMatrix);
        }
        return n;
    }

    private unsafe void SetColor(Rgba color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToColor(color);

    public void Dispose()
    {
        Raylib.UnloadMaterial(_material); // frees the shader with it
        _meshes.Dispose();
    }
}
