using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Draws every active shape and character in view: opaque ones nearest first without blending (the
/// depth test then spares what they hide), then see-through shapes far to near. Round shapes are cut
/// as finely as their size on the screen needs. <see cref="Plain"/> draws everything as it comes,
/// fully cut and blended, to compare against.
/// </summary>
internal sealed class ShapePass : IDisposable
{
    // Half the diagonal of the unit box: a sphere round any unit shape.
    private const float UnitBoxRadius = 0.8660254f;

    private readonly ShapeMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly List<(ShapeRenderer Shape, float Depth, float Alpha)> _transparent = new();
    private readonly RigPart[] _rigParts = new RigPart[CharacterRigPoser.MaxParts];
    private readonly DrawList _opaque = new();
    private readonly RigBatch _rigBatch = new();
    private readonly DrawList _see = new();
    private readonly List<(Matrix4x4 Whole, Vector3 Min, Vector3 Max, Color Color, float Depth, float Centre)> _slabs = new();
    private readonly FloorOcclusion _floors = new();
    private readonly List<GroundRect> _pieces = new();
    private readonly FloorTops _tops = new();
    private Material _material;
    private View _view;
    private Camera? _camera;

    public ShapePass(DrawStats stats)
    {
        Stats = stats;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public DrawStats Stats { get; }

    /// <summary>Call once at the start of every frame, before any pass draws.</summary>
    public void BeginFrame() => _rigBatch.BeginFrame();

    /// <summary>One call per shape in the order they come, full tessellation, blending on, nothing skipped.</summary>
    public bool Plain { get; set; }

    /// <summary>Call between <see cref="SceneCamera.Begin"/> and EndMode3D.</summary>
    /// <param name="covers">Screen rectangles (pixels, origin top left) painted opaque over the view afterwards.</param>
    public void Draw(World world, Camera camera, DirectionalLight? light, Vector2 screen, List<ScreenArea>? covers = null)
    {
        _shader.SetLight(light);
        _rigBatch.SetLight(light);
        if (Plain) DrawPlain(world, camera, screen);
        else DrawLean(world, camera, screen, covers);
    }

    private void DrawLean(World world, Camera camera, Vector2 screen, List<ScreenArea>? covers)
    {
        _view = new View(camera, screen);
        _camera = camera;
        var shapes = world.Registries.Of<ShapeRenderer>().Items;
        var target = SeeThroughTarget.First(world);
        _opaque.Clear();
        _see.Clear();
        _slabs.Clear();
        _floors.ClearOccluders();
        _tops.Reset();
        if (covers is not null && !_view.Orthographic)
            for (int i = 0; i < covers.Count; i++)
            {
                var r = covers[i];
                _floors.AddCover(_view.SightThrough(r.X, r.Y), _view.SightThrough(r.X + r.Width, r.Y),
                    _view.SightThrough(r.X + r.Width, r.Y + r.Height), _view.SightThrough(r.X, r.Y + r.Height));
            }
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!camera.Draws(shape.GameObject.Layer)) continue;
            var matrix = shape.ShapeMatrix;
            if (!_view.Sees(matrix, out float depth, out float radius, out float pixels)) continue;
            float alpha = SeeThrough.AlphaOf(shape, _view.Eye, target);
            if (alpha <= 0f) continue;
            var list = alpha < 1f ? _see : _opaque;
            // Opaque shapes go by their far side, so that a large slab (the ground under the floors) comes after what stands on it.
            if (alpha >= 1f) depth += radius;
            var color = Paint.ToColor(shape.Color.WithAlpha(alpha));
            if (alpha >= 1f && shape.Shape == ShapeKind.Cube && FloorOcclusion.TryAxisAligned(matrix, out var min, out var max))
            {
                // A box cut by the near plane hides nothing there.
                if (depth - 2f * radius > camera.Near) _floors.AddOccluder(min, max);
                if (IsSlab(min, max))
                {
                    _slabs.Add((matrix, min, max, color, depth, depth - radius));
                    continue;
                }
            }
            // An upright cylinder (a post, a disc on the floor) hides at least the box inside it.
            if (alpha >= 1f && shape.Shape == ShapeKind.Cylinder && depth - 2f * radius > camera.Near
                && FloorOcclusion.TryInsideUprightCylinder(matrix, out var inMin, out var inMax)) _floors.AddOccluder(inMin, inMax);
            int level = Tessellation.LevelFor(pixels);
            if (shape.Shape == ShapeKind.Capsule) AddCapsule(list, shape, color, depth, level);
            else if (alpha >= 1f && shape.Shape == ShapeKind.Cube && shape.HiddenFaces != BoxFaces.None && CoveredFacesHold(shape, target))
                list.Add(_meshes.Box(BoxFaces.All & ~shape.HiddenFaces), matrix, color, depth);
            else if (alpha >= 1f && shape.Shape == ShapeKind.Cylinder && CoveredTopStep(shape, matrix, target) is int step and > 0)
                list.Add(_meshes.RingTopCylinder(level, step), _meshes.Base(ShapeKind.Cylinder) * matrix, color, depth);
            else list.Add(_meshes.Lean(shape.Shape, level), _meshes.Base(shape.Shape) * matrix, color, depth);
        }
        AddSlabs();
        _opaque.DrawNearestFirst(this);
        // The rasterizer starts on the room while the characters are posed and submitted.
        GpuFlush.Now();

        _opaque.Clear();
        DrawRigs(world, camera, plain: false);
        _opaque.DrawNearestFirst(this);
        _rigBatch.DrawNearestFirst(Stats);
        Rlgl.EnableColorBlend();

        var emitters = world.Registries.Of<ParticleSystem>().Items;
        if (_see.Count == 0 && emitters.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        _see.DrawFarthestFirst(this);
        for (int i = 0; i < emitters.Count; i++)
            if (camera.Draws(emitters[i].GameObject.Layer)) DrawParticles(emitters[i], lean: true);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        _opaque.Clear();
        _see.Clear();
    }

    // Flat and wide enough that boxes standing on it hide whole pieces of it.
    private const float SlabMaxHeight = 0.25f;
    private const float SlabMinArea = 4f;

    private static bool IsSlab(Vector3 min, Vector3 max) =>
        max.Y - min.Y <= SlabMaxHeight && (max.X - min.X) * (max.Z - min.Z) >= SlabMinArea;

    /// <summary>
    /// The slabs, less what the frame's opaque boxes hide of them: the pieces of their tops in one mesh,
    /// and the sides that show.
    /// </summary>
    private void AddSlabs()
    {
        for (int i = 0; i < _slabs.Count; i++)
        {
            var (whole, min, max, color, depth, centreDepth) = _slabs[i];
            var area = new GroundRect(min.X, min.Z, max.X, max.Z);
            var faces = _view.Orthographic ? BoxFaces.All : BoxFaces.All & ~_floors.HiddenSides(min, max, _view.Eye);
            if (_view.Orthographic || !_floors.Cut(area, max.Y, _view.Eye, _view.PixelsPerUnitAt(centreDepth), _pieces))
            {
                _opaque.Add(_meshes.Box(faces), whole, color, depth);
                continue;
            }
            _opaque.Add(_meshes.Box(faces & ~BoxFaces.Top), whole, color, depth);
            if (_pieces.Count > 0) _opaque.Add(_tops.Fill(_pieces, max.Y), Matrix4x4.Identity, color, depth, back: true);
        }
    }

    /// <summary>Whether the object's other shapes, which cover the shape's hidden faces, are all drawn opaque.</summary>
    private bool CoveredFacesHold(ShapeRenderer shape, SeeThroughTarget? target)
    {
        var components = shape.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ShapeRenderer other && other != shape
                && (!other.IsActiveAndEnabled || SeeThrough.AlphaOf(other, _view.Eye, target) < 1f)) return false;
        return true;
    }

    /// <summary>
    /// For an upright disc with a smaller opaque one standing on it (a zone's rim under its inside, a pad
    /// on its ring), how much of its top the other hides: the hole's width in sixteenths of its own, kept
    /// inside the other's outline as finely as that is drawn. 0 when nothing stands on it.
    /// </summary>
    private int CoveredTopStep(ShapeRenderer shape, in Matrix4x4 matrix, SeeThroughTarget? target)
    {
        if (!FloorOcclusion.TryInsideUprightCylinder(matrix, out var min, out var max)) return 0;
        int best = CoveredTopStepAmong(shape.GameObject, shape, min, max, target);
        var parent = shape.Transform.Parent;
        if (parent is null) return best;
        var siblings = parent.Children;
        for (int i = 0; i < siblings.Count; i++)
            if (siblings[i] != shape.Transform) best = Math.Max(best, CoveredTopStepAmong(siblings[i].GameObject, shape, min, max, target));
        return best;
    }

    private int CoveredTopStepAmong(GameObject go, ShapeRenderer shape, Vector3 min, Vector3 max, SeeThroughTarget? target)
    {
        const float Eps = 1e-4f;
        int best = 0;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ShapeRenderer { Shape: ShapeKind.Cylinder } other || other == shape || !other.IsActiveAndEnabled
                || !FloorOcclusion.TryInsideUprightCylinder(other.ShapeMatrix, out var oMin, out var oMax)) continue;
            // Both boxes are the ones inside the cylinders, so their widths compare as the cylinders' do.
            if (MathF.Abs(oMin.X + oMax.X - min.X - max.X) > Eps || MathF.Abs(oMin.Z + oMax.Z - min.Z - max.Z) > Eps) continue;
            if (oMin.Y > max.Y + Eps || oMax.Y < max.Y - Eps) continue;
            if (!_camera!.Draws(other.GameObject.Layer) || SeeThrough.AlphaOf(other, _view.Eye, target) < 1f) continue;
            float share = MathF.Min((oMax.X - oMin.X) / (max.X - min.X), (oMax.Z - oMin.Z) / (max.Z - min.Z));
            if (share >= 1f) share = 1f;
            // The other is drawn as a polygon inside its circle, as finely as its size calls for: keep the hole
            // within that polygon's sides.
            if (!_view.Sees(other.ShapeMatrix, out _, out _, out float otherPixels)) continue;
            int slices = Tessellation.Slices(Tessellation.LevelFor(otherPixels));
            int step = (int)MathF.Floor(ShapeMeshes.RingSteps * share * MathF.Cos(MathF.PI / slices));
            best = Math.Max(best, Math.Min(step, ShapeMeshes.RingSteps - 1));
        }
        return best;
    }

    private void AddCapsule(DrawList list, ShapeRenderer shape, Color color, float depth, int level)
    {
        var placement = Matrix4x4.CreateFromQuaternion(shape.LocalRotation)
            * Matrix4x4.CreateTranslation(shape.Offset) * shape.Transform.WorldMatrix;
        var parts = new CapsuleParts(shape.Size, placement);
        if (parts.HasBody) list.Add(_meshes.Lean(ShapeKind.Cylinder, level), parts.Body, color, depth);
        list.Add(_meshes.Lean(ShapeKind.Capsule, level), parts.Top, color, depth);
        list.Add(_meshes.Lean(ShapeKind.Capsule, level), parts.Bottom, color, depth);
    }

    private void DrawPlain(World world, Camera camera, Vector2 screen)
    {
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
        DrawRigs(world, camera, plain: true);
        var emitters = world.Registries.Of<ParticleSystem>().Items;
        if (_transparent.Count == 0 && emitters.Count == 0) return;

        _transparent.Sort(FarthestFirst);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // See-through shapes test depth but leave it alone, so those behind still show.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++) DrawShape(_transparent[i].Shape, _transparent[i].Alpha);
        for (int i = 0; i < emitters.Count; i++)
            if (camera.Draws(emitters[i].GameObject.Layer)) DrawParticles(emitters[i], lean: false);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        _transparent.Clear();
    }

    private void DrawParticles(ParticleSystem emitter, bool lean)
    {
        var kind = emitter.Shape == ShapeKind.Capsule ? ShapeKind.Sphere : emitter.Shape;
        var unit = _meshes.Base(kind);
        foreach (ref readonly var p in emitter.Particles)
        {
            var color = emitter.ColorAt(p);
            float size = emitter.SizeAt(p);
            if (color.A <= 0f || size <= 0f) continue;
            var model = unit * Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
            var mesh = _meshes.Mesh(kind);
            if (lean)
            {
                if (!_view.Sees(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position), out _, out _, out float pixels)) continue;
                mesh = _meshes.Lean(kind, Tessellation.LevelFor(pixels));
            }
            SetColor(Paint.ToColor(color));
            DrawMesh(mesh, model);
        }
    }

    private static readonly Comparison<(ShapeRenderer Shape, float Depth, float Alpha)> FarthestFirst =
        static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>
    /// Poses every character the camera draws. Plain drawing submits each part at once with its full mesh;
    /// otherwise the parts in view join the characters' batch with the mesh their size on screen calls for.
    /// </summary>
    private void DrawRigs(World world, Camera camera, bool plain)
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
                var matrix = _meshes.Base(part.Shape) * part.ShapeMatrix;
                if (plain)
                {
                    SetColor(Paint.ToColor(part.Color));
                    DrawMesh(_meshes.Mesh(part.Shape), matrix);
                    continue;
                }
                if (!_view.Sees(part.ShapeMatrix, out float depth, out float radius, out float pixels)) continue;
                int level = Tessellation.LevelFor(pixels);
                var mesh = part.Hidden == BoxFaces.None ? _meshes.Lean(part.Shape, level)
                    : part.Shape == ShapeKind.Cube ? _meshes.Box(BoxFaces.All & ~part.Hidden)
                    : part.Shape == ShapeKind.Sphere && part.Hidden == BoxFaces.Top ? _meshes.OpenTopSphere(level)
                    : _meshes.Lean(part.Shape, level);
                if (_meshes.DataOf(mesh) is { } data) _rigBatch.Add(data, matrix, Paint.ToColor(part.Color), depth + radius);
                else _opaque.Add(mesh, matrix, Paint.ToColor(part.Color), depth + radius);
            }
        }
    }

    private unsafe void SetColor(Color color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    // The lists are drawn with the shader bound once. The library's mesh call binds and unbinds the shader,
    // the material's texture and the mesh around every draw, and the driver then checks its whole state
    // again each time: most of what a small shape costs.
    private Matrix4x4 _leanView, _leanProjection;
    private Color _leanColor;
    private bool _leanColorSet;

    private void BeginLeanDraws()
    {
        Rlgl.DrawRenderBatchActive();
        _leanView = Rlgl.GetMatrixModelview();
        _leanProjection = Rlgl.GetMatrixProjection();
        // The library's own calls may have set the colour in between.
        _leanColorSet = false;
        Rlgl.EnableShader(_material.Shader.Id);
    }

    private static void EndLeanDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>What the library's mesh call does for this shader, the same matrices worked out the same way.</summary>
    private unsafe void DrawLeanMesh(in Mesh mesh, in Matrix4x4 model, Color color)
    {
        var locs = _material.Shader.Locs;
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        if (!_leanColorSet || color.R != _leanColor.R || color.G != _leanColor.G || color.B != _leanColor.B || color.A != _leanColor.A)
        {
            _leanColor = color;
            _leanColorSet = true;
            var c = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        var m = Space.ToRaylibModel(model);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], m);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(m, _leanView), _leanProjection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        Stats.Count(mesh);
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    private void DrawShape(ShapeRenderer shape, float alpha)
    {
        SetColor(Paint.ToColor(shape.Color.WithAlpha(alpha)));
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

    private void DrawMesh(in Mesh mesh, Matrix4x4 model)
    {
        // A mirroring transform turns front faces into back faces; draw both sides of those.
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _material, Space.ToRaylibModel(model));
        Stats.Count(mesh);
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(_material); // frees the shader with it
        _meshes.Dispose();
        _tops.Dispose();
        _rigBatch.Dispose();
    }

    /// <summary>The frame's camera as a culling volume and a pixel scale.</summary>
    private readonly struct View
    {
        private readonly Plane _left, _right, _bottom, _top, _near, _far;
        private readonly Vector3 _forward;
        private readonly float _pixelsPerUnit;
        private readonly bool _orthographic;
        private readonly Matrix4x4 _unproject;
        private readonly Vector2 _screen;

        public readonly Vector3 Eye;

        public bool Orthographic => _orthographic;

        /// <summary>Pixels per world unit at <paramref name="depth"/> in front of the eye.</summary>
        public float PixelsPerUnitAt(float depth) => _orthographic ? _pixelsPerUnit : _pixelsPerUnit / MathF.Max(depth, 1e-3f);

        public View(Camera camera, Vector2 screen)
        {
            float aspect = Camera.AspectOf(screen);
            var m = camera.ViewMatrix(aspect) * camera.ProjectionMatrix(aspect);
            // Row vectors: clip = v * M, so each clip coordinate is a column of M.
            var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
            Matrix4x4.Invert(m, out _unproject);
            _screen = screen;
            _left = Normal(w + x);
            _right = Normal(w - x);
            _bottom = Normal(w + y);
            _top = Normal(w - y);
            _near = Normal(z);
            _far = Normal(w - z);
            Eye = camera.EyePosition(aspect);
            _forward = camera.Transform.Forward;
            _orthographic = camera.Orthographic;
            float halfHeight = camera.Orthographic ? camera.OrthographicHalfHeight(aspect) : camera.TanHalfVerticalFov(aspect);
            _pixelsPerUnit = halfHeight > 0f ? screen.Y / (2f * halfHeight) : 0f;
        }

        /// <summary>The sight line through a screen point (pixels, origin top left), from the near plane outwards.</summary>
        public SightLine SightThrough(float x, float y)
        {
            float nx = 2f * x / _screen.X - 1f, ny = 1f - 2f * y / _screen.Y;
            var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), _unproject);
            var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), _unproject);
            var from = new Vector3(near.X, near.Y, near.Z) / near.W;
            var to = new Vector3(far.X, far.Y, far.Z) / far.W;
            return new SightLine(from, to - from);
        }

        private static Plane Normal(Vector4 p) => Plane.Normalize(new Plane(p.X, p.Y, p.Z, p.W));

        /// <summary>
        /// Whether any of the unit shape <paramref name="matrix"/> places can be in view; if so its centre's depth,
        /// the radius of a sphere round it and how many pixels across it is drawn.
        /// </summary>
        public bool Sees(in Matrix4x4 matrix, out float depth, out float radius, out float pixels)
        {
            var centre = matrix.Translation;
            float scale = MathF.Sqrt(MathF.Max(LengthSquared(matrix.M11, matrix.M12, matrix.M13),
                MathF.Max(LengthSquared(matrix.M21, matrix.M22, matrix.M23), LengthSquared(matrix.M31, matrix.M32, matrix.M33))));
            radius = UnitBoxRadius * scale;
            depth = Vector3.Dot(centre - Eye, _forward);
            pixels = 0f;
            if (Outside(_left, centre, radius) || Outside(_right, centre, radius) || Outside(_bottom, centre, radius)
                || Outside(_top, centre, radius) || Outside(_near, centre, radius) || Outside(_far, centre, radius)) return false;
            pixels = Tessellation.PixelsAcross(0.5f * scale, depth, _pixelsPerUnit, _orthographic);
            return true;
        }

        private static float LengthSquared(float x, float y, float z) => x * x + y * y + z * z;

        private static bool Outside(in Plane p, Vector3 centre, float radius) => Plane.DotCoordinate(p, centre) < -radius;
    }

    /// <summary>The frame's meshes to draw, kept from frame to frame so that filling it allocates nothing.</summary>
    private sealed class DrawList
    {
        // A couple of steps of the depth buffer: what stands on the slab wins the depth tie at its foot, as it did against the whole slab.
        private const float PushedBackUnits = 2f;
        // A threaded rasterizer works on what is flushed while the rest is submitted; flushing more
        // often keeps more of it in flight, at some memory in the driver.
        private const int FlushEveryCalls = 100;
        private Mesh[] _meshes = new Mesh[256];
        private Matrix4x4[] _models = new Matrix4x4[256];
        private Color[] _colors = new Color[256];
        private float[] _keys = new float[256];
        private int[] _order = new int[256];
        private bool[] _back = new bool[256];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Add(in Mesh mesh, in Matrix4x4 model, Color color, float depth, bool back = false)
        {
            if (Count == _keys.Length) Grow();
            _back[Count] = back;
            _meshes[Count] = mesh;
            _models[Count] = model;
            _colors[Count] = color;
            _keys[Count] = depth;
            _order[Count] = Count;
            Count++;
        }

        public void DrawNearestFirst(ShapePass pass)
        {
            Array.Sort(_keys, _order, 0, Count);
            // Opaque: nothing shows through, so blending would only cost.
            Rlgl.DisableColorBlend();
            DrawInOrder(pass);
        }

        public void DrawFarthestFirst(ShapePass pass)
        {
            for (int i = 0; i < Count; i++) _keys[i] = -_keys[i];
            Array.Sort(_keys, _order, 0, Count);
            DrawInOrder(pass);
        }

        private void DrawInOrder(ShapePass pass)
        {
            pass.BeginLeanDraws();
            for (int i = 0; i < Count; i++) Draw(pass, _order[i]);
            EndLeanDraws();
        }

        private void Draw(ShapePass pass, int i)
        {
            bool back = _back[i];
            if (back) GpuFlush.PushBack(PushedBackUnits);
            pass.DrawLeanMesh(_meshes[i], _models[i], _colors[i]);
            if (back) GpuFlush.PushBack(0f);
            if (pass.Stats.Calls % FlushEveryCalls == 0)
            {
                GpuFlush.Now();
                pass.BeginLeanDraws();
            }
        }

        private void Grow()
        {
            int n = _keys.Length * 2;
            Array.Resize(ref _meshes, n);
            Array.Resize(ref _models, n);
            Array.Resize(ref _colors, n);
            Array.Resize(ref _keys, n);
            Array.Resize(ref _order, n);
            Array.Resize(ref _back, n);
        }
    }
}
