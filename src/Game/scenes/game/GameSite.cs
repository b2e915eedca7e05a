using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The one 3D stage every step of the job shares: the electrical room, the MCC line-up, the
/// motor, the arc flash labels, boundary markings and barricades of the three variants, the
/// worker and standby people, effects and the camera's targets. Step objects are built against
/// it (<see cref="Current"/>) and wire its parts into their interactions.
/// </summary>
public sealed class GameSite : Behaviour
{
    public static readonly Vector3 MccAt = new(0f, 0f, 4.4f);
    // Clear of the largest arc flash boundary, so no barricade runs through it.
    public static readonly Vector3 MotorAt = new(4.0f, 0f, -1.6f);
    // In front of the largest boundary, so no barricade runs through the figures or the bench.
    public static readonly Vector3 DressingAt = new(-4.2f, 0f, -1.1f);
    public static readonly Vector3 BenchAt = new(-4.0f, 1.25f, -1.7f);

    public Camera camera = null!;
    public TweenToTransform cameraTween = null!;
    public MccArt mcc = null!;
    public MotorArt motor = null!;
    public FigureArt worker = null!;
    public FigureArt[] standby = System.Array.Empty<FigureArt>();
    /// <summary>The number labels on the motor, one per unit of the line-up.</summary>
    public SceneObject[] motorLabels = System.Array.Empty<SceneObject>();
    public SceneObject[] labelBoards = System.Array.Empty<SceneObject>();
    public SceneObject[] boundarySets = System.Array.Empty<SceneObject>();
    public SceneObject[] barricadeSets = System.Array.Empty<SceneObject>();
    public List<SceneObject>[] barricadePieces = System.Array.Empty<List<SceneObject>>();
    public Vector3[][] barricadePosts = System.Array.Empty<Vector3[]>();
    public Animator[] handleAnimators = System.Array.Empty<Animator>();
    public Animator[] doorAnimators = System.Array.Empty<Animator>();
    public ArcFlashEffect[] arcFlashes = System.Array.Empty<ArcFlashEffect>();
    public Transform arcFlashPoint = null!;
    public ShockEffect bucketSparks = null!, motorSparks = null!;
    public readonly Dictionary<string, Transform> targets = new();
    /// <summary>The field of view of each view that is not the camera's usual one.</summary>
    public readonly Dictionary<Transform, float> lenses = new();
    /// <summary>The unit of the line-up picked in the bucket step (left to right); the middle one until then.</summary>
    public int selectedUnit = 1;

    private int shownVariant = -1;

    public static GameSite? Current => FindObjectOfType<GameSite>();

    public Transform Target(string name) => targets.TryGetValue(name, out var t) ? t : camera.transform;

    public MccUnitArt Unit => mcc.units[System.Math.Clamp(selectedUnit, 0, mcc.units.Length - 1)];

    public float UnitX(int i) => UnitCentre(i).X;

    /// <summary>The middle of a unit's door, where the art put it.</summary>
    public Vector3 UnitCentre(int i)
    {
        var u = mcc.units[System.Math.Clamp(i, 0, mcc.units.Length - 1)];
        return u.doorTarget.GetComponent<Collider>() is { } c ? c.bounds.center : u.root.transform.position;
    }

    public void SelectUnit(int index) => selectedUnit = index;

    protected override void Update()
    {
        // The variant is drawn when the runner starts (and key R can change it): the floor
        // markings and the standby person are that variant's.
        int v = GlobalData.currentScenario;
        if (v == shownVariant) return;
        shownVariant = v;
        for (int i = 0; i < standby.Length; i++) standby[i].gameObject.SetActive(i == v);
        for (int i = 0; i < boundarySets.Length; i++) boundarySets[i].SetActive(i == v);
    }

    /// <summary>Where someone stands beside the variant's boundary, outside it, on one side of the line-up (-1 left, +1 right).</summary>
    public static Vector3 BesideBoundary(int variant, int side)
    {
        float d = StepJobRules.Current.Variant(variant).boundary;
        return new Vector3(side * (1.05f + d + 0.8f), 0f, MccAt.Z - d * 0.5f);
    }

    /// <summary>Points of the barricade around the MCC at a boundary: along the left wall, across the front, back to the right wall.</summary>
    public static Vector3[] PostsFor(int variant)
    {
        var row = StepJobRules.Current.Variant(variant);
        float d = row.boundary;
        int set = row.barricade;
        // The line-up is about 1.9 m wide: the boundary runs that far out at its sides too.
        float half = 1.05f + d;
        float front = MccAt.Z - d, wall = MccAt.Z + 0.35f;
        var pts = new List<Vector3> { new(-half, 0f, wall) };
        // Larger barricades take more pieces: posts across the front, then along the sides.
        if (set >= 2) pts.Add(new Vector3(-half, 0f, (wall + front) / 2f));
        pts.Add(new Vector3(-half, 0f, front));
        if (set >= 1) { pts.Add(new Vector3(-half / 3f, 0f, front)); pts.Add(new Vector3(half / 3f, 0f, front)); }
        pts.Add(new Vector3(half, 0f, front));
        if (set >= 2) pts.Add(new Vector3(half, 0f, (wall + front) / 2f));
        pts.Add(new Vector3(half, 0f, wall));
        return pts.ToArray();
    }
}

/// <summary>
/// Gives the camera the lens of the view it stands at: close views of people take a longer lens
/// from farther back, so figures near the frame's edges do not lean out of it.
/// </summary>
public sealed class LensByView : Behaviour
{
    public GameSite? site;
    public KeepDesignWidth? keep;
    public float usual = 50f;

    protected override void Update()
    {
        if (site == null || keep == null) return;
        var at = transform.position;
        foreach (var t in site.targets.Values)
        {
            // Only at a view, never on the way between two: a glide keeps the lens it started with.
            if (Vector3.DistanceSquared(t.position, at) > 0.0025f) continue;
            keep.designFieldOfView = site.lenses.TryGetValue(t, out var fov) ? fov : usual;
            return;
        }
    }
}
