using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// The characters' parts of a pass, nearest first, moved into world space here and drawn thousands of
/// triangles to a call. A character is some sixteen small shapes: drawn a call each, the calls cost a
/// software rasterizer more than the triangles do.
/// </summary>
internal sealed class RigBatch : IDisposable
{
    private readonly LitShader _shader = new(LitShader.Input.Batched);
    private readonly int _mvpLoc;
    private readonly uint _positionAttribute, _colorAttribute;
    private readonly List<Buffers> _buffers = new();
    // Buffers drawn from this frame are not written again before it is shown: the driver would wait for them.
    private int _usedThisFrame;

    private Part[] _parts = new Part[256];
    private float[] _keys = new float[256];
    private int[] _order = new int[256];
    private int _count;

    private readonly record struct Part(MeshData Data, Matrix4x4 Model, Color Color);

    public RigBatch()
    {
        _mvpLoc = Raylib.GetShaderLocation(_shader.Shader, "mvp");
        _positionAttribute = (uint)Raylib.GetShaderLocationAttrib(_shader.Shader, "vertexPosition");
        _colorAttribute = (uint)Raylib.GetShaderLocationAttrib(_shader.Shader, "vertexColor");
    }

    public void SetLight(DirectionalLight? light) => _shader.SetLight(light);

    public void BeginFrame() => _usedThisFrame = 0;

    /// <param name="model">Places the mesh in game space, as a shape's matrix does.</param>
    public void Add(MeshData data, in Matrix4x4 model, Color color, float depth)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _parts, 2 * _count);
            Array.Resize(ref _keys, 2 * _count);
            Array.Resize(ref _order, 2 * _count);
        }
        _parts[_count] = new Part(data, model, color);
        _keys[_count] = depth;
        _order[_count] = _count;
        _count++;
    }

    /// <summary>Draws what was added since the last call, nearest first, without blending, and forgets it.</summary>
    public void DrawNearestFirst(DrawStats stats)
    {
        if (_count == 0) return;
        Array.Sort(_keys, _order, 0, _count);
        Rlgl.DrawRenderBatchActive();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableColorBlend();
        var buffers = Next();
        for (int i = 0; i < _count; i++)
        {
            ref readonly var part = ref _parts[_order[i]];
            if (!buffers.Fits(part.Data))
            {
                Draw(buffers, viewProjection, stats);
                buffers = Next();
            }
            buffers.Append(part.Data, part.Model, part.Color);
        }
        Draw(buffers, viewProjection, stats);
        _count = 0;
    }

    private void Draw(Buffers buffers, Matrix4x4 viewProjection, DrawStats stats)
    {
        Rlgl.EnableShader(_shader.Shader.Id);
        Rlgl.SetUniformMatrix(_mvpLoc, viewProjection);
        buffers.Draw(stats);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // The rasterizer starts on these while the next are filled.
        GpuFlush.Now();
    }

    private Buffers Next()
    {
        if (_usedThisFrame == _buffers.Count) _buffers.Add(new Buffers(_positionAttribute, _colorAttribute));
        var buffers = _buffers[_usedThisFrame++];
        buffers.Clear();
        return buffers;
    }

    public void Dispose()
    {
        foreach (var buffers in _buffers) buffers.Dispose();
        Raylib.UnloadShader(_shader.Shader);
    }

    /// <summary>One vertex array: world-space corners, their colours and 16-bit indices, written afresh each time it is used.</summary>
    private sealed unsafe class Buffers : IDisposable
    {
        private const int VertexCapacity = 16384;
        private const int IndexCapacity = 6 * VertexCapacity;
        private const int Float = 0x1406;
        private const int UnsignedByte = 0x1401;

        private readonly Vector3[] _positions = new Vector3[VertexCapacity];
        private readonly Color[] _colors = new Color[VertexCapacity];
        private readonly ushort[] _indices = new ushort[IndexCapacity];
        private readonly uint _vao, _positionBuffer, _colorBuffer, _indexBuffer;
        private int _vertices, _indexCount;

        public Buffers(uint positionAttribute, uint colorAttribute)
        {
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _positionBuffer = Rlgl.LoadVertexBuffer(null, VertexCapacity * sizeof(Vector3), true);
            Rlgl.SetVertexAttribute(positionAttribute, 3, Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(positionAttribute);
            _colorBuffer = Rlgl.LoadVertexBuffer(null, VertexCapacity * sizeof(Color), true);
            Rlgl.SetVertexAttribute(colorAttribute, 4, UnsignedByte, true, 0, 0);
            Rlgl.EnableVertexAttribute(colorAttribute);
            _indexBuffer = Rlgl.LoadVertexBufferElement(null, IndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }

        public void Clear() => _vertices = _indexCount = 0;

        public bool Fits(MeshData data) =>
            _vertices + data.Positions.Length <= VertexCapacity && _indexCount + data.Indices.Length <= IndexCapacity;

        public void Append(MeshData data, in Matrix4x4 model, Color color)
        {
            // The renderer's space, as the per-shape path hands the model matrix over.
            var m = Space.ToRaylib(model);
            var source = data.Positions;
            int first = _vertices;
            for (int i = 0; i < source.Length; i++)
            {
                _positions[first + i] = Vector3.Transform(source[i], m);
                _colors[first + i] = color;
            }
            _vertices += source.Length;

            // A mirroring transform turns the triangles over; turning them back keeps their fronts facing out.
            var indices = data.Indices;
            bool mirrored = model.GetDeterminant() < 0f;
            for (int i = 0; i < indices.Length; i += 3)
            {
                _indices[_indexCount++] = (ushort)(first + indices[i]);
                _indices[_indexCount++] = (ushort)(first + indices[mirrored ? i + 2 : i + 1]);
                _indices[_indexCount++] = (ushort)(first + indices[mirrored ? i + 1 : i + 2]);
            }
        }

        public void Draw(DrawStats stats)
        {
            if (_indexCount == 0) return;
            Rlgl.EnableVertexArray(_vao);
            fixed (Vector3* p = _positions) Rlgl.UpdateVertexBuffer(_positionBuffer, p, _vertices * sizeof(Vector3), 0);
            fixed (Color* c = _colors) Rlgl.UpdateVertexBuffer(_colorBuffer, c, _vertices * sizeof(Color), 0);
            fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(_indexBuffer, i, _indexCount * sizeof(ushort), 0);
            Rlgl.DrawVertexArrayElements(0, _indexCount, null);
            stats.Count(_vertices, _indexCount / 3);
        }

        public void Dispose()
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_positionBuffer);
            Rlgl.UnloadVertexBuffer(_colorBuffer);
            Rlgl.UnloadVertexBuffer(_indexBuffer);
        }
    }
}
