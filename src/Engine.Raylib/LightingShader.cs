using System;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib
{
    /// <summary>
    /// Per-pixel lighting for the 3D pass: ambient, one directional light, up to eight point or spot
    /// lights with range falloff and cone, Blinn-Phong highlights from smoothness, main texture ×
    /// colour, emission, and an unlit switch. GLSL 330, with a GLSL 100 copy for GLES-class drivers.
    /// All positions and directions are in raylib's (right-handed) space.
    /// </summary>
    internal sealed class LightingShader : IDisposable
    {
        public const int MaxLights = 8;

        // One vertex body for both GLSL dialects; only the storage keywords differ.
        private const string VsBody = @"
ATTRIBUTE vec3 vertexPosition;
ATTRIBUTE vec2 vertexTexCoord;
ATTRIBUTE vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform;
VARYING vec3 fragPosition;
VARYING vec2 fragTexCoord;
VARYING vec3 fragNormal;
void main() {
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

        private const string Vs330 = "#version 330\n#define ATTRIBUTE in\n#define VARYING out\n" + VsBody;

        private const string FsBody = @"
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 dirDirection;
uniform vec3 dirColor;
uniform int lightCount;
uniform vec3 lightPos[8];
uniform vec3 lightDir[8];
uniform vec3 lightColor[8];
uniform vec4 lightParams[8];
uniform vec3 emission;
uniform float smoothness;
uniform int unlit;

vec3 shade(vec3 n, vec3 v, vec3 l, vec3 c, float shininess, float highlight) {
    float d = max(dot(n, l), 0.0);
    vec3 h = normalize(l + v);
    float s = d > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * highlight : 0.0;
    return c * d + c * s;
}

vec4 lit(vec4 base) {
    if (unlit == 1) return vec4(base.rgb + emission, base.a);
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPosition);
    if (dot(n, v) < 0.0) n = -n;
    float shininess = mix(4.0, 128.0, clamp(smoothness, 0.0, 1.0));
    float highlight = 0.6 * clamp(smoothness, 0.0, 1.0);
    vec3 light = ambient;
    light += shade(n, v, normalize(-dirDirection), dirColor, shininess, highlight);
    for (int i = 0; i < 8; i++) {
        if (i >= lightCount) break;
        vec3 toLight = lightPos[i] - fragPosition;
        float dist = length(toLight);
        vec3 l = toLight / max(dist, 0.0001);
        float range = lightParams[i].x;
        float att = clamp(1.0 - dist / range, 0.0, 1.0);
        att *= att;
        if (lightParams[i].w > 0.5) {
            float cosAngle = dot(-l, normalize(lightDir[i]));
            att *= smoothstep(lightParams[i].y, lightParams[i].z, cosAngle);
        }
        if (att > 0.0) light += shade(n, v, l, lightColor[i] * att, shininess, highlight);
    }
    return vec4(base.rgb * light + emission, base.a);
}
";

        private const string Fs330 = "#version 330\nin vec3 fragPosition;\nin vec2 fragTexCoord;\nin vec3 fragNormal;\nout vec4 finalColor;\n" + FsBody +
            "void main() { vec4 base = texture(texture0, fragTexCoord) * colDiffuse; if (base.a < 0.01) discard; finalColor = lit(base); }\n";

        private const string Vs100 = "#version 100\n#define ATTRIBUTE attribute\n#define VARYING varying\n" + VsBody;

        private const string Fs100 = "#version 100\nprecision mediump float;\nvarying vec3 fragPosition;\nvarying vec2 fragTexCoord;\nvarying vec3 fragNormal;\n" + FsBody +
            "void main() { vec4 base = texture2D(texture0, fragTexCoord) * colDiffuse; if (base.a < 0.01) discard; gl_FragColor = lit(base); }\n";

        public RL.Shader Shader { get; }
        public bool Valid { get; }
        private readonly int locView, locAmbient, locDirDir, locDirColor, locCount, locPos, locDir, locColor, locParams, locEmission, locSmooth, locUnlit, locUv;
        private readonly Vector3[] pos = new Vector3[MaxLights], dir = new Vector3[MaxLights], col = new Vector3[MaxLights];
        private readonly Vector4[] prm = new Vector4[MaxLights];

        public LightingShader(EngineLog log)
        {
            var s = RL.Raylib.LoadShaderFromMemory(Vs330, Fs330);
            if (!Usable(s))
            {
                log.Info("GLSL 330 lighting shader not accepted; trying GLSL 100");
                s = RL.Raylib.LoadShaderFromMemory(Vs100, Fs100);
            }
            Valid = Usable(s);
            if (!Valid) log.Error("Lighting shader could not be compiled; the 3D world is drawn with raylib's flat shader");
            Shader = s;
            locView = Loc("viewPos"); locAmbient = Loc("ambient"); locDirDir = Loc("dirDirection"); locDirColor = Loc("dirColor");
            locCount = Loc("lightCount"); locPos = Loc("lightPos"); locDir = Loc("lightDir"); locColor = Loc("lightColor"); locParams = Loc("lightParams");
            locEmission = Loc("emission"); locSmooth = Loc("smoothness"); locUnlit = Loc("unlit"); locUv = Loc("uvTransform");
            unsafe
            {
                // DrawMesh fills these only when the shader says where they are.
                Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = Loc("matModel");
                Shader.Locs[(int)RL.ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
            }
        }

        private static bool Usable(RL.Shader s) => RL.Raylib.IsShaderValid(s) && s.Id != RL.Rlgl.GetShaderIdDefault();

        private int Loc(string name) => RL.Raylib.GetShaderLocation(Shader, name);

        /// <summary>Lights for the frame.</summary>
        public readonly struct PointLight
        {
            public readonly Vector3 Position, Direction, Color;
            public readonly float Range, CosOuter, CosInner;
            public readonly bool Spot;
            public PointLight(Vector3 position, Vector3 direction, Vector3 color, float range, float cosOuter, float cosInner, bool spot)
            { Position = position; Direction = direction; Color = color; Range = range; CosOuter = cosOuter; CosInner = cosInner; Spot = spot; }
        }

        public void SetFrame(Vector3 viewPos, Vector3 ambient, Vector3 dirDirection, Vector3 dirColor, ReadOnlySpan<PointLight> lights)
        {
            if (!Valid) return;
            int n = Math.Min(lights.Length, MaxLights);
            for (int i = 0; i < n; i++)
            {
                var l = lights[i];
                pos[i] = l.Position; dir[i] = l.Direction; col[i] = l.Color;
                prm[i] = new Vector4(MathF.Max(l.Range, 0.001f), l.CosOuter, l.CosInner, l.Spot ? 1f : 0f);
            }
            Set(locView, viewPos); Set(locAmbient, ambient); Set(locDirDir, dirDirection); Set(locDirColor, dirColor);
            RL.Raylib.SetShaderValue(Shader, locCount, n, RL.ShaderUniformDataType.Int);
            if (n > 0)
            {
                RL.Raylib.SetShaderValueV(Shader, locPos, pos, RL.ShaderUniformDataType.Vec3, n);
                RL.Raylib.SetShaderValueV(Shader, locDir, dir, RL.ShaderUniformDataType.Vec3, n);
                RL.Raylib.SetShaderValueV(Shader, locColor, col, RL.ShaderUniformDataType.Vec3, n);
                RL.Raylib.SetShaderValueV(Shader, locParams, prm, RL.ShaderUniformDataType.Vec4, n);
            }
        }

        public void SetSurface(Vector3 emission, float smoothness, bool unlit, Vector4 uvTransform)
        {
            if (!Valid) return;
            Set(locEmission, emission);
            RL.Raylib.SetShaderValue(Shader, locSmooth, smoothness, RL.ShaderUniformDataType.Float);
            RL.Raylib.SetShaderValue(Shader, locUnlit, unlit ? 1 : 0, RL.ShaderUniformDataType.Int);
            RL.Raylib.SetShaderValue(Shader, locUv, uvTransform, RL.ShaderUniformDataType.Vec4);
        }

        private void Set(int loc, Vector3 v) => RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3);

        public void Dispose()
        {
            if (Valid) RL.Raylib.UnloadShader(Shader);
        }
    }
}
