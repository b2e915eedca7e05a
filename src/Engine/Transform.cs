/*
 * Keeps each scene object's local pose and its links to parent and children, and works out the
 * world pose from them when asked. Setters store local values and call Invalidate, which marks
 * this transform and those below as dirty; the next read of a world matrix or rotation runs
 * UpdateWorld, which pulls in the parent's first. World setters convert their value into the
 * parent's space and store it as local. SetParent moves a transform between child lists and the
 * scene's root list, and can keep the world pose.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    internal Transform? parentTransform;
    /// <summary>
    /// The order of this list is the sibling order that GetSiblingIndex and SetSiblingIndex work
    /// with.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    // World pose, worked out on demand and kept until this or an ancestor changes. A dirty
    // transform's descendants are all dirty, so invalidation stops at the first one already dirty.
    private bool worldDirty = true;
    private Matrix4x4 world;
    private Quaternion worldRot;
    // The inverse of the world matrix, worked out on first ask after the world pose was.
    private Matrix4x4 worldInverse;
    /// <summary>
    /// inverseKept says that worldInverse and invertible belong to the current world matrix. A
    /// failed inversion is remembered too, so it is not tried again until the pose changes.
    /// </summary>
    private bool inverseKept, invertible;

    /// <summary>Drop what was worked out from this transform's pose, here and below.</summary>
    protected internal void Invalidate()
    {
        // A subclass may have worked out its layout again while the world pose is still dirty.
        // Stopping on worldDirty alone would leave that layout stale.
        if (worldDirty && LayoutDirty()) return;
        worldDirty = true;
        InvalidateLayout();
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>Whether what a subclass works out from the hierarchy is already to be worked out again.</summary>
    private protected virtual bool LayoutDirty() => true;
    private protected virtual void InvalidateLayout() { }

    private void UpdateWorld()
    {
        // With row vectors the leftmost step acts first: scale, then rotation, then translation,
        // then the parent's matrix. The virtual localPosition is read, not the field, so that a
        // subclass's own position counts.
        var m = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPosition);
        // Asking the parent for its matrix brings dirty ancestors up to date first, so a clean
        // transform has only clean ancestors, which Invalidate depends on.
        if (parentTransform == null) { world = m; worldRot = localRot; }
        else { world = m * parentTransform.localToWorldMatrix; worldRot = parentTransform.rotation * localRot; }
        worldDirty = false;
        inverseKept = false;
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform root { get { var t = this; while (t.parentTransform != null) t = t.parentTransform; return t; } }

    /// <summary>
    /// Setting an equal value leaves the world pose of the whole branch in place.
    /// </summary>
    public virtual Vector3 localPosition { get => localPos; set { if (localPos != value) { localPos = value; Invalidate(); } } }
    public Quaternion localRotation { get => localRot; set => SetLocalRotation(Quaternion.Normalize(value)); }
    public Vector3 localScale { get => localScl; set { if (localScl != value) { localScl = value; Invalidate(); } } }

    private void SetLocalRotation(Quaternion q)
    {
        if (q == localRot) return;
        localRot = q;
        Invalidate();
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => SetLocalRotation(MathUtil.Euler(value));
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (worldDirty) UpdateWorld();
            return worldRot;
        }
        set
        {
            // World rotation is the parent's times the local one, so the parent's inverse goes on
            // the left. With a parent turned 90 degrees about Y, the same world rotation gives a
            // local identity.
            SetLocalRotation(parentTransform == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value));
        }
    }

    public Vector3 position
    {
        get
        {
            if (parentTransform == null) return localPosition;
            var m = localToWorldMatrix;
            // In the row-vector layout the translation sits in the fourth row.
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Multiplied axis by axis up to the root: a local (1, 3, 1) under a parent of scale 2
            // gives (2, 6, 2).
            var s = localScl;
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathUtil.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    // Undone level by level, not through an inverted matrix: a point placed by it and read back comes out as it went in.
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // The ancestors are undone first, from the root down, then this position, rotation and
        // scale. With a root at (10, 0, 0), unrotated and of scale 2, the world point (14, 0, 0)
        // becomes (4, 0, 0) and then (2, 0, 0).
        var local = parentTransform == null ? world : parentTransform.InverseTransformPoint(world);
        var v = Vector3.Transform(local - localPosition, Quaternion.Inverse(localRot));
        return new Vector3(Div(v.X, localScl.X), Div(v.Y, localScl.Y), Div(v.Z, localScl.Z));
    }

    /// <summary>
    /// Only rotation applies to a direction, so position and scale leave it alone and its length is
    /// kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// A zero scale has no inverse; 0 is returned on that axis so that no infinity or NaN enters a
    /// pose.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty) UpdateWorld();
            return world;
        }
    }

    public Matrix4x4 worldToLocalMatrix => TryWorldToLocal(out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The world-to-local matrix; false when the world matrix cannot be inverted (a zero scale).</summary>
    internal bool TryWorldToLocal(out Matrix4x4 inverse)
    {
        // Read before inverseKept is tested: this may run UpdateWorld, which clears the flag. In
        // the other order a stale inverse could be returned.
        var m = localToWorldMatrix;
        if (!inverseKept)
        {
            invertible = Matrix4x4.Invert(m, out worldInverse);
            inverseKept = true;
        }
        inverse = worldInverse;
        return invertible;
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
    /// <summary>
    /// Moves along this transform's own axes, in world units: its scale does not stretch the step.
    /// TranslateWorld uses the world's axes.
    /// </summary>
    public void Translate(Vector3 d) => position += Vector3.Transform(d, rotation);
    public void TranslateWorld(Vector3 d) => position += d;
    /// <summary>
    /// The new turn is multiplied on the right, so it is about the transform's own axes;
    /// RotateWorld puts it on the left, for the world's axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => SetLocalRotation(Quaternion.Normalize(localRot * MathUtil.Euler(eulerDegrees)));
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));
    public void RotateWorld(Vector3 eulerDegrees) => rotation = Quaternion.Normalize(MathUtil.Euler(eulerDegrees) * rotation);
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        // Swings the offset from the point: a half turn about Y around the origin takes (1, 0, 0)
        // to (-1, 0, 0). The rotation then turns by the same amount.
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => rotation = MathUtil.LookRotation(worldPoint - position, worldUp);
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parent; with worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        // Walks up from the new parent, this transform included, before anything changes, so a
        // refused move leaves the hierarchy as it was.
        for (var p = newParent; p != null; p = p.parentTransform)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");
        Vector3 wp = default, ws = default; Quaternion wr = default;
        // Read while the old parent is still linked; afterwards these would be worked out against
        // the new one.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var engine = sceneObject.engine;
        engine.UiChanged();
        if (parentTransform != null) parentTransform.children.Remove(this);
        else engine.Scenes.RemoveRoot(sceneObject);
        parentTransform = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            sceneObject.sceneRef = newParent.sceneObject.sceneRef;
            // The whole branch takes the new parent's scene. A transform that becomes a root stays
            // in the scene it was in.
            SetSceneRecursive(newParent.sceneObject.sceneRef);
        }
        else engine.Scenes.AddRoot(sceneObject, sceneObject.sceneRef);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale over the new parent's: 6 under a parent of 2 becomes 3. An axis where
            // the parent's scale is 0 becomes 0.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            rotation = wr;
            position = wp;
        }
        // Needed even when no setter ran or none saw a change: the same local pose under another
        // parent is a different world pose.
        Invalidate();
        OnParentChanged();
        sceneObject.RefreshActiveInHierarchy();
    }

    private void SetSceneRecursive(Scene? s)
    {
        sceneObject.sceneRef = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    /// <summary>Called after the parent changed, for layout that depends on it.</summary>
    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex()
    {
        var list = parentTransform?.children ?? sceneObject.engine.Scenes.RootListOf(sceneObject);
        return list?.IndexOf(this is Transform ? this : this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        sceneObject.engine.UiChanged();
        var list = parentTransform?.children;
        if (list == null) { sceneObject.engine.Scenes.SetRootIndex(sceneObject, index); return; }
        // Removed before the index is clamped, so it counts positions among the others: A moved to
        // 1 in A, B, C gives B, A, C, and int.MaxValue means the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Empty parts are skipped, so "a//b" equals "a/b" and "" returns this transform. Of
        // several children with one name the first is taken, and the others are not tried if the
        // rest of the path fails there.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform? other)
    {
        // Starts at this transform, so it counts as a child of itself; null gives false.
        for (var t = this; t != null; t = t.parentTransform) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>This object's path from its root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            var s = name;
            // Destroyed ancestors count too: lines logged during a destruction name the whole path.
            for (var p = parentTransform; p is not null; p = p.parentTransform) s = p.name + "/" + s;
            return s;
        }
    }

    /// <summary>
    /// Runs over the live list, so re-parenting a child inside a foreach makes the next step throw.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.GetEnumerator();

    public void DetachChildren()
    {
        // Iterates a copy because SetParent removes each child from the list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal void CopyPoseFrom(Transform other)
    {
        // Writes the fields directly, so the branch is invalidated once. The pose is local: under
        // a different parent the world pose will differ.
        localPos = other.localPos; localRot = other.localRot; localScl = other.localScl;
        Invalidate();
    }
}
