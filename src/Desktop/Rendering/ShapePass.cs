using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>Draws every active shape and character: opaque ones first, then see-through shapes far to near.</summary>
internal sealed class ShapePass : IDisposable
{
    private readonly ShapeMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly List<(ShapeRenderer Shape, float Depth, float Alpha)> _transparent = new();
    private readonly RigPart[] _rigParts = new RigPart[CharacterRigPoser.MaxParts];
    private Material _material;

    public ShapePass()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Call between <see cref="SceneCamera.Begin"/> and EndMode3D.</summary>
    public void Draw(World world, Camera camera, DirectionalLight? light, Vector2 screen)
    {
        _shader.SetLight(light);

        _transparent.Clear();
        var shapes = world.Registries.Of<ShapeRenderer>().Items;
        float aspect = Camera.AspectOf(screen);
        var eye = camera.EyePosition(aspect);
        var target = SeeThroughTarget.First(world);
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            float alpha = SeeThrough.AlphaOf(shape, eye, target);
            if (alpha <= 0f || !camera.Draws(shape.GameObject.Layer)) continue;
            if (alpha < 1f) _transparent.Add((shape, camera.DepthOf(shape.Transform.Position, aspect), alpha));
            else DrawShape(shape, alpha);
        }
        DrawRigs(world, camera);
        var emitters = world.Registries.Of<ParticleSystem>().Items;
        if (_transparent.Count == 0 && emitters.Count == 0) return;

        _transparent.Sort(FarthestFirst);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // See-through shapes test depth but leave it alone, so those behind still show.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++) DrawShape(_transparent[i].Shape, _transparent[i].Alpha);
        for (int i = 0; i < emitters.Count; i++)
            if (camera.Draws(emitters[i].GameObject.Layer)) DrawParticles(emitters[i]);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        _transparent.Clear();
    }

    private void DrawParticles(ParticleSystem emitter)
    {
        var mesh = _meshes.Mesh(emitter.Shape == ShapeKind.Capsule ? ShapeKind.Sphere : emitter.Shape);
        var unit = _meshes.Base(emitter.Shape == ShapeKind.Capsule ? ShapeKind.Sphere : emitter.Shape);
        foreach (ref readonly var p in emitter.Particles)
        {
            var color = emitter.ColorAt(p);
            float size = emitter.SizeAt(p);
            if (color.A <= 0f || size <= 0f) continue;
            SetColor(color);
            DrawMesh(mesh, unit * Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position));
        }
    }

    private static readonly Comparison<(ShapeRenderer Shape, float Depth, float Alpha)> FarthestFirst =
        static (a, b) => b.Depth.CompareTo(a.Depth);

    private void DrawRigs(World world, Camera camera)
    {
        var rigs = world.Registries.Of<CharacterRig>().Items;
        float time = world.Clock.Time;
        for (int i = 0; i < rigs.Count; i++)
        {
            if (!camera.Draws(rigs[i].GameObject.Layer)) continue;
            int n = CharacterRigPoser.Build(rigs[i], time, _rigParts);
            for (int p = 0; p < n; p++)
            {
                ref var part = ref _rigParts[p];
                SetColor(part.Color);
                DrawMesh(_meshes.Mesh(part.Shape), _meshes.Base(part.Shape) * part.ShapeMatrix);
            }
        }
    }

    private unsafe void SetColor(Rgba color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToColor(color);

    private void DrawShape(ShapeRenderer shape, float alpha)
    {
        SetColor(shape.Color.WithAlpha(alpha));
        if (shape.Shape == ShapeKind.Capsule)
        {
            var placement = Matrix4x4.CreateFromQuaternion(shape.LocalRotation)
                * Matrix4x4.CreateTranslation(shape.Offset) * shape.Transform.WorldMatrix;
            var parts = new CapsuleParts(shape.Size, placement);
            if (parts.HasBody) DrawMesh(_meshes.Mesh(ShapeKind.Cylinder), parts.Body);
            DrawMesh(_meshes.Cap, parts.Top);
            DrawMesh(_meshes.Cap, parts.Bottom);
            return;
        }
        DrawMesh(_meshes.Mesh(shape.Shape), _meshes.Base(shape.Shape) * shape.ShapeMatrix);
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 model)
    {
        // A mirroring transform turns front faces into back faces; draw both sides of those.
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _material, Space.ToRaylibModel(model));
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(_material); // frees the shader with it
        _meshes.Dispose();
    }
}
