/*
 * Lights meshes with one raylib shader program: the vertex stage passes world-space position and
 * normal on, and the fragment stage combines sun, sky fill, highlight and haze. The constructor
 * compiles the program and sets the sun and ambient colours once, since uniform values stay with
 * the program. The camera position and haze change with the view, so SetView has to run before the
 * meshes of a frame are drawn. SceneRenderer puts the same shader on its field, crowd and plain
 * materials.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>The directional sun with a sky fill and a light distance haze, shared by the field and every figure.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are the ones raylib binds by default, so renaming one here
    /// cuts off its data. The normal takes w = 0 so that translation cannot shift it.
    /// </summary>
    private const string vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 uv;
        out vec4 vcolor;
        out vec3 normal;
        out vec3 worldPos;
        void main() {
            uv = vertexTexCoord;
            vcolor = vertexColor;
            normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir runs from the sun towards the scene, hence the negations. step() drops the
    /// highlight on faces turned from the sun. Haze tops out at 0.55, so distant things keep some
    /// of their own colour: with a 60 to 220 range, a point 140 away gets 0.5 * 0.55 = 0.275.
    /// </summary>
    private const string fragment = """
        #version 330
        in vec2 uv;
        in vec4 vcolor;
        in vec3 normal;
        in vec3 worldPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, uv) * colDiffuse * vcolor;
            vec3 n = normalize(normal);
            float lambert = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 v = normalize(viewPos - worldPos);
            vec3 h = normalize(v - lightDir);
            float shine = pow(max(dot(n, h), 0.0), 24.0) * 0.18 * step(0.0, dot(n, -lightDir));
            vec3 lit = base.rgb * (ambient * (0.6 + 0.4 * sky) + lightColor * lambert) + lightColor * shine;
            float d = distance(viewPos, worldPos);
            float fog = clamp((d - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0) * 0.55;
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    private readonly int viewPosLoc;
    private readonly int fogColorLoc;
    private readonly int fogStartLoc;
    private readonly int fogEndLoc;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lighting shader did not compile on this graphics driver.");
        }

        // Must be unit length, because the shader uses its dot product with the normal directly as
        // brightness; flat ground gets about 0.87.
        SetVec3("lightDir", Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f)));
        SetVec3("lightColor", new Vector3(0.74f, 0.72f, 0.66f));
        SetVec3("ambient", new Vector3(0.56f, 0.58f, 0.66f));
        viewPosLoc = GetShaderLocation(Shader, "viewPos");
        fogColorLoc = GetShaderLocation(Shader, "fogColor");
        fogStartLoc = GetShaderLocation(Shader, "fogStart");
        fogEndLoc = GetShaderLocation(Shader, "fogEnd");
    }

    public Shader Shader { get; }

    /// <summary>The sun's direction on the ground: blob shadows lean away from it.</summary>
    public static Vector2 ShadowShift => new(0.12f, 0.16f);

    public void SetView(Vector3 viewPosition, Vector3 fogColor, float fogStart, float fogEnd)
    {
        SetShaderValue(Shader, viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogStartLoc, fogStart, ShaderUniformDataType.Float);
        SetShaderValue(Shader, fogEndLoc, fogEnd, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Materials hold copies of this shader's handle, so dispose only after the last draw that uses
    /// them.
    /// </summary>
    public void Dispose() => UnloadShader(Shader);

    private void SetVec3(string name, Vector3 value) =>
        SetShaderValue(Shader, GetShaderLocation(Shader, name), value, ShaderUniformDataType.Vec3);
}
