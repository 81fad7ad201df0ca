using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Flat lambert lighting for the shape meshes: one sun and an ambient term. Normals come from
/// the screen-space derivatives of the world position, so every face is flat and faces the
/// viewer whatever the triangle winding (the z mirror flips it, and so can negative scales).
/// </summary>
internal sealed class LitShader
{
    // Where the native library looks for the per-instance model matrix attribute: the model
    // matrix slot, and in newer builds slot 29, past the end of Raylib-cs's ShaderLocationIndex.
    // Without it instanced draws show nothing.
    private const int InstanceTransformLoc = 29;

    // The model matrix comes from a uniform.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPosition;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The model matrix comes per instance; mvp then holds only the view and projection.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPosition;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    // In world space already, with the shape's colour on every corner; the colour keeps the
    // library's uniform name, so that one fragment shader serves both.
    private const string BatchedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 worldPosition;
        flat out vec4 colDiffuse;
        void main()
        {
            worldPosition = vertexPosition;
            colDiffuse = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        COLOR_INPUT vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec3 light = ambientColor + lightColor * diffuse;
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    // A sun from the upper left behind the viewer, when the scene has none.
    private static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    private static readonly DirectionalLight Defaults = new();

    private readonly int _directionLoc;
    private readonly int _colorLoc;
    private readonly int _ambientLoc;

    /// <summary>Where the model matrix and the colour come from.</summary>
    public enum Input
    {
        /// <summary>A uniform model matrix and colour per draw.</summary>
        PerDraw,

        /// <summary>The model matrix per instance, for DrawMeshInstanced.</summary>
        Instanced,

        /// <summary>Corners already in world space, each with its colour.</summary>
        Batched,
    }

    public unsafe LitShader(Input input = Input.PerDraw)
    {
        var vertex = input switch { Input.Instanced => InstancedVertexSource, Input.Batched => BatchedVertexSource, _ => VertexSource };
        var fragment = FragmentSource.Replace("COLOR_INPUT", input == Input.Batched ? "flat in" : "uniform");
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error(input switch
            {
                Input.Instanced => "The instancing shader did not compile; notes and bars are not drawn.",
                Input.Batched => "The characters' shader did not compile; characters are drawn unlit.",
                _ => "The shape shader did not compile; shapes are drawn unlit.",
            });
        else if (input == Input.Instanced)
        {
            int attribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
            Shader.Locs[InstanceTransformLoc] = attribute;
        }
        _directionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        _colorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
    }

    /// <summary>Freed by the material it is given to, or by its owner.</summary>
    public Shader Shader { get; }

    /// <summary>Sets this frame's sun from the first light, or the default one.</summary>
    public void SetLight(DirectionalLight? light)
    {
        var direction = light is null ? DefaultDirection : Vector3.Normalize(light.Direction);
        var source = light ?? Defaults;
        var color = source.Color;
        float k = source.Intensity;
        var ambient = source.Ambient;
        Raylib.SetShaderValue(Shader, _directionLoc, Space.ToRaylib(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _colorLoc, new Vector3(color.R * k, color.G * k, color.B * k), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLoc, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
    }
}
