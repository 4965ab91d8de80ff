using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The surface shader of the 3D scene: ambient light plus up to four directional lights with a soft
/// highlight, times the material's colour and texture, plus its emission. GLSL 330, or GLSL 100 where
/// the driver only offers OpenGL ES.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string Vertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment330 = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            vec3 toEye = normalize(viewPosition - fragPosition);
            // Ambient light is a little brighter from above than from below.
            vec3 light = ambient * (0.85 + 0.15 * normal.y);
            vec3 highlight = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 toLight = -lightDirection[i];
                float diffuse = max(dot(normal, toLight), 0.0);
                light += lightColor[i] * diffuse;
                vec3 halfway = normalize(toLight + toEye);
                highlight += lightColor[i] * pow(max(dot(normal, halfway), 0.0), 32.0) * 0.25 * step(0.0, diffuse);
            }
            finalColor = vec4(base.rgb * light + highlight + emission, base.a);
        }
        """;

    private const string Vertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        varying vec3 fragPosition;
        varying vec2 fragTexCoord;
        varying vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec3 fragPosition;
        varying vec2 fragTexCoord;
        varying vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        void main()
        {
            vec4 base = texture2D(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 light = ambient * (0.85 + 0.15 * normal.y);
            vec3 highlight = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 toLight = -lightDirection[i];
                float diffuse = max(dot(normal, toLight), 0.0);
                light += lightColor[i] * diffuse;
                vec3 halfway = normalize(toLight + toEye);
                highlight += lightColor[i] * pow(max(dot(normal, halfway), 0.0), 32.0) * 0.25 * step(0.0, diffuse);
            }
            gl_FragColor = vec4(base.rgb * light + highlight + emission, base.a);
        }
        """;

    private readonly int _ambient;
    private readonly int _emission;
    private readonly int _viewPosition;
    private readonly int _lightCount;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];

    public LitShader()
    {
        var glsl330 = Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        Shader = glsl330 ? RL.LoadShaderFromMemory(Vertex330, Fragment330) : RL.LoadShaderFromMemory(Vertex100, Fragment100);
        _ambient = RL.GetShaderLocation(Shader, "ambient");
        _emission = RL.GetShaderLocation(Shader, "emission");
        _viewPosition = RL.GetShaderLocation(Shader, "viewPosition");
        _lightCount = RL.GetShaderLocation(Shader, "lightCount");
        _lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
    }

    public Shader Shader { get; }

    public bool IsReady => RL.IsShaderValid(Shader) && _lightCount >= 0;

    /// <summary>Sets the scene's light for the frame.</summary>
    public void SetLights(IReadOnlyList<Light> lights, Color ambient, Vector3 viewPosition)
    {
        var count = 0;
        for (var i = 0; i < lights.Count && count < MaxLights; i++)
        {
            var light = lights[i];
            _directions[count] = light.Direction;
            _colors[count] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            count++;
        }
        RL.SetShaderValue(Shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            RL.SetShaderValueV(Shader, _lightDirection, _directions.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
            RL.SetShaderValueV(Shader, _lightColor, _colors.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
        }
    }

    public void SetEmission(Color emission) =>
        RL.SetShaderValue(Shader, _emission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);

    public void Dispose() => RL.UnloadShader(Shader);
}
