using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The surface shader of the 3D scene, drawn instanced: every instance brings its own model and normal
/// matrices, colour and emission, so all objects sharing a mesh and a texture go out in one draw.
/// Ambient light plus up to four directional lights with a soft highlight, times the instance's colour
/// and the texture, plus its emission. Each shader is built for one number of lights: a loop of fixed
/// length unrolls, where a loop that stops at a uniform count runs several times slower on a software
/// rasteriser.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    /// <summary>Floats per instance: model matrix, normal matrix, colour, emission.</summary>
    public const int InstanceFloats = 16 + 16 + 4 + 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceModel;
        in mat4 instanceNormal;
        in vec4 instanceColor;
        in vec4 instanceEmission;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(instanceNormal) * vertexNormal;
            fragColor = instanceColor;
            fragEmission = instanceEmission.rgb;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        #define LIGHT_COUNT {0}
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in vec3 fragEmission;
        uniform sampler2D texture0;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec3 normal = normalize(fragNormal);
            vec3 toEye = normalize(viewPosition - fragPosition);
            // Ambient light is a little brighter from above than from below.
            vec3 light = ambient * (0.85 + 0.15 * normal.y);
            vec3 highlight = vec3(0.0);
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 toLight = -lightDirection[i];
                float diffuse = max(dot(normal, toLight), 0.0);
                light += lightColor[i] * diffuse;
                // The 32nd power by squaring: far cheaper than pow() on a software rasteriser.
                float shine = max(dot(normal, normalize(toLight + toEye)), 0.0);
                shine *= shine; shine *= shine; shine *= shine; shine *= shine; shine *= shine;
                highlight += lightColor[i] * shine * 0.25 * step(0.0, diffuse);
            }
            finalColor = vec4(base.rgb * light + highlight + fragEmission, base.a);
        }
        """;

    private readonly int _viewProjection;
    private readonly int _ambient;
    private readonly int _viewPosition;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];

    /// <summary>A shader for exactly <paramref name="lightCount"/> lights (0 to <see cref="MaxLights"/>).</summary>
    public LitShader(int lightCount)
    {
        LightCount = lightCount;
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("{0}", lightCount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        _viewProjection = RL.GetShaderLocation(Shader, "viewProjection");
        _ambient = RL.GetShaderLocation(Shader, "ambient");
        _viewPosition = RL.GetShaderLocation(Shader, "viewPosition");
        _lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        InstanceModel = RL.GetShaderLocationAttrib(Shader, "instanceModel");
        InstanceNormal = RL.GetShaderLocationAttrib(Shader, "instanceNormal");
        InstanceColor = RL.GetShaderLocationAttrib(Shader, "instanceColor");
        InstanceEmission = RL.GetShaderLocationAttrib(Shader, "instanceEmission");
    }

    public Shader Shader { get; }

    public int LightCount { get; }

    public int InstanceModel { get; }

    public int InstanceNormal { get; }

    public int InstanceColor { get; }

    public int InstanceEmission { get; }

    public bool IsReady => RL.IsShaderValid(Shader) && (LightCount == 0 || _lightDirection >= 0) && InstanceModel >= 0 && InstanceNormal >= 0
                           && InstanceColor >= 0 && InstanceEmission >= 0;

    /// <summary>Sets the camera and the first <see cref="LightCount"/> of the scene's lights for the frame.</summary>
    public void SetFrame(Matrix4x4 viewProjection, IReadOnlyList<Light> lights, Color ambient, Vector3 viewPosition)
    {
        var count = 0;
        for (var i = 0; i < lights.Count && count < LightCount; i++)
        {
            var light = lights[i];
            _directions[count] = light.Direction;
            _colors[count] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            count++;
        }
        // raylib takes matrices in the column-vector convention: the transpose of a System.Numerics one.
        RL.SetShaderValueMatrix(Shader, _viewProjection, Matrix4x4.Transpose(viewProjection));
        RL.SetShaderValue(Shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        if (count > 0)
        {
            RL.SetShaderValueV(Shader, _lightDirection, _directions.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
            RL.SetShaderValueV(Shader, _lightColor, _colors.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
        }
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
