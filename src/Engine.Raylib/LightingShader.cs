using System;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>How one draw is shaded; each is its own program, since a uniform branch in one shader
/// costs a software rasteriser more than switching programs does.</summary>
internal enum ShadingPath { PerPixel, PerVertex, Flat }

/// <summary>
/// Lighting for the 3D pass: ambient, one directional light, up to eight point or spot lights with
/// range falloff and cone, Blinn-Phong highlights from smoothness, main texture × colour, emission.
/// Three programs share that one lighting function: per pixel (small or shiny things), per vertex
/// (large surfaces, drawn on a finer grid so that spot cones keep their shape), and flat (unlit).
/// GLSL 330, with a GLSL 100 copy for GLES-class drivers. All positions and directions are in
/// raylib's (right-handed) space.
/// </summary>
internal sealed class LightingShader : IDisposable
{
    public const int MaxLights = 8;

    // The uniforms both stages of the per-vertex program declare carry one precision, as GLSL 100
    // requires (GLSL 330 ignores it).
    private const string LightUniforms = @"
uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 dirDirection;
uniform vec3 dirColor;
uniform int lightCount;
uniform mediump vec3 lightPos[8];
uniform mediump vec3 lightDir[8];
uniform vec3 lightColor[8];
uniform mediump vec4 lightParams[8];
uniform float smoothness;

vec3 shade(vec3 n, vec3 v, vec3 l, vec3 c, float shininess, float highlight) {
    float d = max(dot(n, l), 0.0);
    vec3 h = normalize(l + v);
    float s = d > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * highlight : 0.0;
    return c * d + c * s;
}

// One light's share at p, its cone left out when cone is false (the per-vertex program applies it
// per pixel). Given the light's values rather than its index: GLSL 100 fragment shaders may index
// uniform arrays only with loop indices.
vec3 lightFrom(vec3 lpos, vec3 ldir, vec3 lcol, vec4 lprm, vec3 p, vec3 n, vec3 v, float shininess, float highlight, bool cone) {
    vec3 toLight = lpos - p;
    float dist = length(toLight);
    vec3 l = toLight / max(dist, 0.0001);
    float att = clamp(1.0 - dist / lprm.x, 0.0, 1.0);
    att *= att;
    if (cone && lprm.w > 0.5) att *= smoothstep(lprm.y, lprm.z, dot(-l, normalize(ldir)));
    return att > 0.0 ? shade(n, v, l, lcol * att, shininess, highlight) : vec3(0.0);
}

float shininessOf() { return mix(4.0, 128.0, clamp(smoothness, 0.0, 1.0)); }
float highlightOf() { return 0.6 * clamp(smoothness, 0.0, 1.0); }

vec3 facing(vec3 n, vec3 v) { return dot(n, v) < 0.0 ? -n : n; }

// Ambient, the directional light and lights from index first on.
vec3 lightAt(vec3 p, vec3 n, int first) {
    vec3 v = normalize(viewPos - p);
    n = facing(n, v);
    float shininess = shininessOf(), highlight = highlightOf();
    vec3 light = ambient + shade(n, v, normalize(-dirDirection), dirColor, shininess, highlight);
#ifdef POINT_LIGHTS
    for (int i = 0; i < 8; i++) {
        if (i >= lightCount) break;
        if (i >= first) light += lightFrom(lightPos[i], lightDir[i], lightColor[i], lightParams[i], p, n, v, shininess, highlight, true);
    }
#endif
    return light;
}
";

    private const string VsHead = @"
ATTRIBUTE vec3 vertexPosition;
ATTRIBUTE vec2 vertexTexCoord;
ATTRIBUTE vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform;
VARYING vec2 fragTexCoord;
";

    private const string VsPerPixel = VsHead + @"
VARYING vec3 fragPosition;
VARYING vec3 fragNormal;
void main() {
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // Spot lights come first in the light list; the first PixelSpots of them get their cone per pixel,
    // since a cone's rim is too sharp for the grid, while distance and angle vary slowly enough for it.
    private const string VsPerVertex = VsHead + "VARYING vec3 fragLight;\nVARYING vec3 fragPosition;\nVARYING vec3 fragSpot[2];\nuniform mediump int spotCount;\n" + LightUniforms + @"
void main() {
    vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    int conesPerPixel = spotCount < 2 ? spotCount : 2;
    vec3 v = normalize(viewPos - p);
    for (int i = 0; i < 2; i++) {
#ifdef POINT_LIGHTS
        fragSpot[i] = i < conesPerPixel ? lightFrom(lightPos[i], lightDir[i], lightColor[i], lightParams[i], p, facing(n, v), v, shininessOf(), highlightOf(), false) : vec3(0.0);
#else
        fragSpot[i] = vec3(0.0);
#endif
    }
    fragLight = lightAt(p, n, conesPerPixel);
    fragPosition = p;
    fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string VsFlat = VsHead + @"
void main() {
    fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // The alpha test stays in every program: without it the software rasteriser is twice as slow.
    // Sampling is a third of a flat draw's cost on a software rasteriser: untextured draws skip it.
    private const string FsHead = @"
#ifdef TEXTURED
uniform sampler2D texture0;
#define BASE TEXTURE(texture0, fragTexCoord) * colDiffuse
#else
#define BASE colDiffuse
#endif
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform float alphaCut;
VARYING vec2 fragTexCoord;
";

    private const string FsPerPixel = FsHead + "VARYING vec3 fragPosition;\nVARYING vec3 fragNormal;\n" + LightUniforms + @"
void main() {
    vec4 base = BASE;
    if (base.a < alphaCut) discard;
    FRAGCOLOR = vec4(base.rgb * lightAt(fragPosition, normalize(fragNormal), 0) + emission, base.a);
}";

    private const string FsPerVertex = FsHead + @"
VARYING vec3 fragLight;
VARYING vec3 fragPosition;
VARYING vec3 fragSpot[2];
uniform mediump int spotCount;
uniform mediump vec3 lightPos[8];
uniform mediump vec3 lightDir[8];
uniform mediump vec4 lightParams[8];
void main() {
    vec4 base = BASE;
    if (base.a < alphaCut) discard;
    vec3 light = fragLight;
#ifdef POINT_LIGHTS
    for (int i = 0; i < 2; i++) {
        if (i >= spotCount) break;
        float c = dot(normalize(fragPosition - lightPos[i]), lightDir[i]);
        light += fragSpot[i] * smoothstep(lightParams[i].y, lightParams[i].z, c);
    }
#endif
    FRAGCOLOR = vec4(base.rgb * light + emission, base.a);
}";

    private const string FsFlat = FsHead + @"
void main() {
    vec4 base = BASE;
    if (base.a < alphaCut) discard;
    FRAGCOLOR = vec4(base.rgb + emission, base.a);
}";

    private const string Vs330 = "#version 330\n#define ATTRIBUTE in\n#define VARYING out\n";
    private const string Fs330 = "#version 330\n#define VARYING in\n#define TEXTURE texture\n#define FRAGCOLOR finalColor\nout vec4 finalColor;\n";
    private const string Vs100 = "#version 100\nprecision highp float;\n#define ATTRIBUTE attribute\n#define VARYING varying\n";
    private const string Fs100 = "#version 100\nprecision mediump float;\n#define VARYING varying\n#define TEXTURE texture2D\n#define FRAGCOLOR gl_FragColor\n";

    /// <summary>One compiled program and where its uniforms are.</summary>
    internal sealed class Program
    {
        public readonly RL.Shader Shader;
        public readonly int View, Ambient, DirDir, DirColor, Count, Spots, Pos, Dir, Color, Params, Emission, Smooth, Uv, AlphaCut;
        public readonly bool Lit;
        // The light set last given to this program, so that draws sharing it upload nothing.
        public long LightsFrame = -1;
        public uint LightsMask;

        public Program(RL.Shader s, bool lit)
        {
            Shader = s; Lit = lit;
            View = Loc("viewPos"); Ambient = Loc("ambient"); DirDir = Loc("dirDirection"); DirColor = Loc("dirColor");
            Count = Loc("lightCount"); Spots = Loc("spotCount"); Pos = Loc("lightPos"); Dir = Loc("lightDir"); Color = Loc("lightColor"); Params = Loc("lightParams");
            Emission = Loc("emission"); Smooth = Loc("smoothness"); Uv = Loc("uvTransform"); AlphaCut = Loc("alphaCut");
            unsafe
            {
                // DrawMesh fills these only when the shader says where they are.
                Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = Loc("matModel");
                Shader.Locs[(int)RL.ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
            }
        }

        private int Loc(string name) => RL.Raylib.GetShaderLocation(Shader, name);
    }

    public bool Valid { get; }
    /// <summary>
    /// Programs by path, then untextured / textured, then without / with point lights: a software
    /// rasteriser runs a light loop's body at least once for every pixel even when no light is
    /// given, so draws that no point light reaches take a program without the loop.
    /// </summary>
    public const int ProgramCount = 12;
    private readonly Program[] programs = new Program[ProgramCount];
    private readonly Vector3[] pos = new Vector3[MaxLights], dir = new Vector3[MaxLights], col = new Vector3[MaxLights];
    private readonly Vector4[] prm = new Vector4[MaxLights];
    private readonly PointLight[] frameLights = new PointLight[MaxLights];
    private int frameCount;
    private long frameId;

    public LightingShader(EngineLog log)
    {
        bool glsl100 = false;
        var first = Load(VsPerPixel, FsPerPixel, false, false, false);
        if (!Usable(first))
        {
            log.Info("GLSL 330 lighting shader not accepted; trying GLSL 100");
            glsl100 = true;
            first = Load(VsPerPixel, FsPerPixel, false, false, true);
        }
        var shaders = new RL.Shader[programs.Length];
        shaders[0] = first;
        for (int i = 1; i < shaders.Length; i++)
        {
            var (path, textured, lights) = Variant(i);
            // Unlit draws take no lights: both of their slots hold one program.
            if (path == ShadingPath.Flat && lights) { shaders[i] = shaders[i - 1]; continue; }
            var (vs, fs) = path switch { ShadingPath.PerPixel => (VsPerPixel, FsPerPixel), ShadingPath.PerVertex => (VsPerVertex, FsPerVertex), _ => (VsFlat, FsFlat) };
            shaders[i] = Load(vs, fs, textured, lights, glsl100);
        }
        Valid = Array.TrueForAll(shaders, Usable);
        if (!Valid)
        {
            log.Error("Lighting shader could not be compiled; the 3D world is drawn with raylib's flat shader");
            for (int i = 0; i < shaders.Length; i++) if (Usable(shaders[i]) && !Shared(i)) RL.Raylib.UnloadShader(shaders[i]);
            return;
        }
        for (int i = 0; i < shaders.Length; i++) programs[i] = Shared(i) ? programs[i - 1] : new Program(shaders[i], Variant(i).path != ShadingPath.Flat);
    }

    /// <summary>What the program at an index draws.</summary>
    internal static (ShadingPath path, bool textured, bool lights) Variant(int index) => ((ShadingPath)(index / 4), index / 2 % 2 == 1, index % 2 == 1);

    /// <summary>Whether the slot holds the program of the slot before it.</summary>
    internal static bool Shared(int index) => Variant(index) is (ShadingPath.Flat, _, true);

    private static RL.Shader Load(string vs, string fs, bool textured, bool lights, bool glsl100)
    {
        string defs = (textured ? "#define TEXTURED\n" : "") + (lights ? "#define POINT_LIGHTS\n" : "");
        return RL.Raylib.LoadShaderFromMemory((glsl100 ? Vs100 : Vs330) + defs + vs, (glsl100 ? Fs100 : Fs330) + defs + fs);
    }

    private static bool Usable(RL.Shader s) => RL.Raylib.IsShaderValid(s) && s.Id != RL.Rlgl.GetShaderIdDefault();

    /// <summary>The program for a draw taking the given lights (bits of the frame's, or all bits to ask for the program with point lights).</summary>
    private Program Of(ShadingPath path, bool textured, uint lights) => programs[((int)path * 2 + (textured ? 1 : 0)) * 2 + (lights != 0 ? 1 : 0)];

    public RL.Shader ShaderOf(ShadingPath path, bool textured, uint lights) => Of(path, textured, lights).Shader;

    /// <summary>Lights for the frame.</summary>
    public readonly struct PointLight : IEquatable<PointLight>
    {
        public readonly Vector3 Position, Direction, Color;
        public readonly float Range, CosOuter, CosInner;
        public readonly bool Spot;
        public PointLight(Vector3 position, Vector3 direction, Vector3 color, float range, float cosOuter, float cosInner, bool spot)
        { Position = position; Direction = direction; Color = color; Range = range; CosOuter = cosOuter; CosInner = cosInner; Spot = spot; }

        public bool Equals(PointLight o) => Position == o.Position && Direction == o.Direction && Color == o.Color && Range == o.Range
            && CosOuter == o.CosOuter && CosInner == o.CosInner && Spot == o.Spot;
        public override bool Equals(object? obj) => obj is PointLight o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(Position, Direction, Color, Range, Spot);
    }

    /// <summary>The frame's lights, spot lights first (so that the per-vertex program finds the ones it gives per-pixel cones); each draw then picks from them with <see cref="SetLights"/>.</summary>
    public void SetFrame(Vector3 viewPos, Vector3 ambient, Vector3 dirDirection, Vector3 dirColor, ReadOnlySpan<PointLight> lights)
    {
        if (!Valid) return;
        frameCount = Math.Min(lights.Length, MaxLights);
        lights[..frameCount].CopyTo(frameLights);
        frameId++;
        foreach (var p in programs)
        {
            if (!p.Lit) continue;
            var s = p.Shader;
            Set(s, p.View, viewPos); Set(s, p.Ambient, ambient); Set(s, p.DirDir, dirDirection); Set(s, p.DirColor, dirColor);
        }
    }

    /// <summary>Every light of the frame, as a mask for <see cref="SetLights"/>.</summary>
    public uint AllLights => frameCount == 0 ? 0u : uint.MaxValue >> (32 - frameCount);

    /// <summary>
    /// The frame's lights (by bit, in the frame's order) that the next draw with the program takes:
    /// each light left out is a whole term less for every pixel the draw covers.
    /// </summary>
    public void SetLights(ShadingPath path, bool textured, uint mask)
    {
        if (!Valid || mask == 0) return;
        var p = Of(path, textured, mask);
        if (!p.Lit) return;
        mask &= AllLights;
        if (p.LightsFrame == frameId && p.LightsMask == mask) return;
        p.LightsFrame = frameId; p.LightsMask = mask;
        int n = 0, spots = 0;
        for (int i = 0; i < frameCount; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            var l = frameLights[i];
            if (l.Spot && spots == n) spots++;
            pos[n] = l.Position; dir[n] = l.Direction; col[n] = l.Color;
            prm[n] = new Vector4(MathF.Max(l.Range, 0.001f), l.CosOuter, l.CosInner, l.Spot ? 1f : 0f);
            n++;
        }
        var s = p.Shader;
        RL.Raylib.SetShaderValue(s, p.Count, n, RL.ShaderUniformDataType.Int);
        if (p.Spots >= 0) RL.Raylib.SetShaderValue(s, p.Spots, spots, RL.ShaderUniformDataType.Int);
        if (n == 0) return;
        RL.Raylib.SetShaderValueV(s, p.Pos, pos, RL.ShaderUniformDataType.Vec3, n);
        RL.Raylib.SetShaderValueV(s, p.Dir, dir, RL.ShaderUniformDataType.Vec3, n);
        RL.Raylib.SetShaderValueV(s, p.Color, col, RL.ShaderUniformDataType.Vec3, n);
        RL.Raylib.SetShaderValueV(s, p.Params, prm, RL.ShaderUniformDataType.Vec4, n);
    }

    /// <summary>
    /// Whether a light can reach a sphere (centre, radius, raylib space): within its range, and for
    /// a spot within its outer cone widened by the angle the sphere spans.
    /// </summary>
    public static bool Reaches(in PointLight l, Vector3 centre, float radius)
    {
        var v = centre - l.Position;
        float dist = v.Length();
        if (dist > l.Range + radius) return false;
        if (!l.Spot || dist <= radius) return true;
        float toAxis = MathF.Acos(Math.Clamp(Vector3.Dot(v / dist, l.Direction), -1f, 1f));
        return toAxis - MathF.Asin(radius / dist) < MathF.Acos(Math.Clamp(l.CosOuter, -1f, 1f));
    }

    /// <summary>The surface of the next draw with the given program.</summary>
    public void SetSurface(ShadingPath path, bool textured, uint lights, Vector3 emission, float smoothness, Vector4 uvTransform, float alphaCut)
    {
        if (!Valid) return;
        var p = Of(path, textured, lights);
        RL.Raylib.SetShaderValue(p.Shader, p.AlphaCut, alphaCut, RL.ShaderUniformDataType.Float);
        Set(p.Shader, p.Emission, emission);
        if (p.Lit) RL.Raylib.SetShaderValue(p.Shader, p.Smooth, smoothness, RL.ShaderUniformDataType.Float);
        if (p.Uv >= 0) RL.Raylib.SetShaderValue(p.Shader, p.Uv, uvTransform, RL.ShaderUniformDataType.Vec4);
    }

    private static void Set(RL.Shader s, int loc, Vector3 v) => RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (!Valid) return;
        for (int i = 0; i < programs.Length; i++) if (!Shared(i)) RL.Raylib.UnloadShader(programs[i].Shader);
    }
}
