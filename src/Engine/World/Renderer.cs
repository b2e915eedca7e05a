using System;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// Something drawn in the world with materials. <see cref="sharedMaterial"/> is the asset that
/// other renderers may share; reading <see cref="material"/> gives this renderer its own copy the
/// first time and that copy ever after, so changing it changes only this renderer.
/// </summary>
public abstract class Renderer : Component
{
    private static int nextId;
    private readonly int rendererId = System.Threading.Interlocked.Increment(ref nextId);
    private Material?[] shared = { null };
    private Material?[] instances = { null };
    // Which renderer made the instances: a copy made by cloning must not keep sharing them.
    private int instancesMadeBy;

    public bool enabled = true;
    /// <summary>Kept for scene data; the window draws no shadows.</summary>
    public bool castShadows = true;
    public bool receiveShadows = true;
    public int sortingOrder;

    /// <summary>Enabled and on an active object: what the window draws.</summary>
    public bool isVisible => enabled && !destroyed && owner != null && owner.activeInHierarchy;

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) { shared = new Material?[1]; instances = new Material?[1]; }
            shared[0] = value;
            instances[0] = null;
        }
    }

    public Material material
    {
        get => InstanceAt(0);
        set
        {
            sharedMaterial = value;
            instances[0] = value;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            instances = new Material?[shared.Length];
        }
    }

    public Material[] materials
    {
        get
        {
            var list = new Material[shared.Length];
            for (int i = 0; i < list.Length; i++) list[i] = InstanceAt(i);
            return list;
        }
        set
        {
            sharedMaterials = value;
            for (int i = 0; i < instances.Length; i++) instances[i] = shared[i];
        }
    }

    /// <summary>What the window draws with: the instance when one was made, else the shared material.</summary>
    public Material? drawMaterial => shared.Length == 0 ? null : instances[0] ?? shared[0];

    /// <summary>The material the window draws slot i with.</summary>
    public Material? DrawMaterialAt(int i) => (uint)i < (uint)shared.Length ? instances[i] ?? shared[i] : null;

    public int materialCount => shared.Length;

    private Material InstanceAt(int i)
    {
        if (shared.Length == 0) { shared = new Material?[1]; instances = new Material?[1]; }
        if (instances[i] != null) return instances[i]!;
        instancesMadeBy = rendererId;
        var copy = shared[i] != null ? new Material(shared[i]!) : new Material();
        if (shared[i] == null) shared[i] = copy;
        instances[i] = copy;
        return copy;
    }

    /// <summary>World box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var (c, s) = LocalBox();
            return Bounds.Transformed(c, s, transform.localToWorldMatrix);
        }
    }

    /// <summary>Centre and size of what is drawn, in the transform's local space.</summary>
    public abstract (Vector3 center, Vector3 size) LocalBox();

    internal override void OnAttached()
    {
        if (instancesMadeBy != 0 && instancesMadeBy != rendererId)
        {
            for (int i = 0; i < instances.Length; i++)
                if (instances[i] != null && !ReferenceEquals(instances[i], shared[i])) instances[i] = new Material(instances[i]!);
            instancesMadeBy = rendererId;
        }
        WorldSystem.Add(WorldSystem.Of(owner.engine).renderers, this);
    }

    internal override void OnDetached() => WorldSystem.Remove(WorldSystem.Of(owner.engine).renderers, this);
}

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// Draws a mesh: one of the built-in primitives, or <see cref="mesh"/> when set. Primitive sizes
/// in local units: cube 1, sphere diameter 1, cylinder and capsule 1 wide and 2 tall, plane
/// 10 × 10 facing +y, quad 1 × 1 facing −z (seen from a camera looking along +z).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveType primitive = PrimitiveType.Cube;
    /// <summary>A custom mesh; when set it is drawn instead of <see cref="primitive"/>.</summary>
    public Mesh? mesh;

    public static Vector3 PrimitiveSize(PrimitiveType p) => p switch
    {
        PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(1f, 2f, 1f),
        PrimitiveType.Plane => new Vector3(10f, 0f, 10f),
        PrimitiveType.Quad => new Vector3(1f, 1f, 0f),
        _ => Vector3.One,
    };

    public override (Vector3 center, Vector3 size) LocalBox()
    {
        if (mesh != null) { var b = mesh.bounds; return (b.center, b.size); }
        return (Vector3.Zero, PrimitiveSize(primitive));
    }
}

/// <summary>Triangles the game builds itself. Bump <see cref="version"/> (any setter does) so the window re-uploads it.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector3[] norms = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int[] tris = Array.Empty<int>();

    public int version { get; private set; }
    public Bounds bounds { get; private set; }

    public Mesh(string name = "Mesh") { this.name = name; }

    public Vector3[] vertices { get => verts; set { verts = value ?? Array.Empty<Vector3>(); RecalculateBounds(); version++; } }
    public Vector3[] normals { get => norms; set { norms = value ?? Array.Empty<Vector3>(); version++; } }
    public Vector2[] uv { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); version++; } }

    /// <summary>Vertex indices, three per triangle; an index outside the vertices is rejected.</summary>
    public int[] triangles
    {
        get => tris;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles need three indices each", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)verts.Length) throw new ArgumentException($"Triangle index {i} is outside the {verts.Length} vertices", nameof(value));
            tris = value;
            version++;
        }
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { bounds = default; return; }
        var lo = verts[0]; var hi = verts[0];
        foreach (var v in verts) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = verts[tris[i]]; var b = verts[tris[i + 1]]; var c = verts[tris[i + 2]];
            // Clockwise triangles face the viewer in a left-handed world.
            var f = Vector3.Cross(b - a, c - a);
            n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}

/// <summary>A picture standing in the world, facing −z; its size is the sprite's pixels over its pixels per unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    /// <summary>Size in local units.</summary>
    public Vector2 size => sprite == null ? Vector2.Zero : sprite.size / MathF.Max(sprite.pixelsPerUnit, 1e-6f);

    public override (Vector3 center, Vector3 size) LocalBox()
    {
        if (sprite == null) return (Vector3.Zero, Vector3.Zero);
        var s = size;
        var c = new Vector2((0.5f - sprite.pivot.X) * s.X, (0.5f - sprite.pivot.Y) * s.Y);
        return (new Vector3(c, 0f), new Vector3(s, 0f));
    }
}


public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text on a quad in space, facing −z. A line is <see cref="lineHeight"/> local units tall;
/// the anchor says which point of the text block sits at the transform's origin.
/// </summary>
public sealed class TextMesh : Renderer
{
    public const int DefaultFontSize = 13;

    private TranslatedText words;

    /// <summary>The words; like a UI label's, they go through the engine's <see cref="GameEngine.TextTranslator"/> as they are set.</summary>
    public string text { get => words.Shown; set => words.Set(value, Engine?.TextTranslator); }
    /// <summary>Glyph size in points for rasterising (0: default); with <see cref="characterSize"/> it sets the world size.</summary>
    public int fontSize;
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public bool bold;

    public int effectiveFontSize => fontSize > 0 ? fontSize : DefaultFontSize;

    /// <summary>Widest the text may be, in local units (0: no limit); a longer text is set smaller to fit rather than run past.</summary>
    public float maxWidth;

    /// <summary>Local height of one line: a tenth of a unit per point at character size 1, less when <see cref="maxWidth"/> makes the text smaller.</summary>
    public float lineHeight
    {
        get
        {
            float natural = effectiveFontSize * characterSize * 0.1f;
            if (maxWidth <= 0f) return natural;
            float w = UnitWidth() * natural;
            return w > maxWidth ? natural * maxWidth / w : natural;
        }
    }

    private string? measuredText;
    private ITextMeasurer? measuredWith;
    private bool measuredBold;
    private float unitWidth;

    /// <summary>Widest line's width per unit of line height, in the font the window draws it with.</summary>
    private float UnitWidth()
    {
        var text = this.text ?? "";
        var m = TextMeasure.Measurer;
        if (!ReferenceEquals(text, measuredText) || !ReferenceEquals(m, measuredWith) || bold != measuredBold)
        {
            unitWidth = m.Measure(text, 1f, bold).X;
            measuredText = text; measuredWith = m; measuredBold = bold;
        }
        return unitWidth;
    }

    public string[] lines => (text ?? "").Replace("\r\n", "\n").Split('\n');

    /// <summary>
    /// Lower-left corner and size of the text block in local units, the width measured in the
    /// font (the window passes the width of the texture it drew).
    /// </summary>
    public (Vector2 origin, Vector2 size) LocalRect(float? measuredWidth = null)
    {
        // Counted in place rather than through lines: the window asks for this every frame.
        var t = (text ?? "").AsSpan();
        int count = 1;
        foreach (char ch in t) if (ch == '\n') count++;
        float line = lineHeight;
        float w = measuredWidth ?? UnitWidth() * line;
        float h = line * (1 + (count - 1) * lineSpacing);
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float x = col == 0 ? 0f : col == 1 ? -w / 2f : -w;
        float y = row == 0 ? -h : row == 1 ? -h / 2f : 0f;
        return (new Vector2(x, y), new Vector2(w, h));
    }

    public override (Vector3 center, Vector3 size) LocalBox()
    {
        var (o, s) = LocalRect();
        return (new Vector3(o + s / 2f, 0f), new Vector3(s, 0f));
    }
}
