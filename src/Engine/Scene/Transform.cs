/*
 * Keeps an object's place as local position, rotation and scale, and builds its world matrix only
 * when something reads it. The setters mark this transform and its subtree dirty; the next
 * WorldMatrix read multiplies up the parent chain and stores the result. World position and
 * rotation setters convert into the parent's space and store local values. SetParent changes the
 * tree itself, keeping child lists, scene roots and the owner's active state in step.
 */
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under its parent, with world values derived.
/// The world is left-handed and Y-up: forward is +Z, right is +X.
/// </summary>
public sealed class Transform
{
    readonly SceneObject _owner;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While this is false, the ancestors are clean too, because computing the matrix reads theirs
    /// first. MarkDirty relies on that.
    /// </summary>
    bool _dirty = true;

    /// <summary>Goes up whenever the world matrix may have changed since it was last read (static batches watch it).</summary>
    internal int Version { get; private set; }

    internal Transform(SceneObject owner) { _owner = owner; }

    public SceneObject SceneObject => _owner;
    public string Name => _owner.Name;
    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public int SiblingIndex => _parent == null ? _owner.Scene?.RootIndexOf(_owner) ?? 0 : _parent.ChildList.IndexOf(this);

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Engine.Rotation.ToEuler(_localRotation); set => LocalRotation = Engine.Rotation.Euler(value); }

    /// <summary>
    /// Scale applies first, then rotation, then translation: with scale 2, no rotation and position
    /// x = 10, local x = 1 lands at 12.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: p_world = p_local × M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get { var m = WorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        // Only the parent's matrix is used, so this transform's own cached matrix may be stale
        // here.
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right-hand factor first, so the order is the reverse of
        // the matrix product in WorldMatrix.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Engine.Rotation.ToEuler(Rotation); set => Rotation = Engine.Rotation.Euler(value); }

    public Vector3 LossyScale
    {
        // Multiplies the scales axis by axis and ignores rotations, so it is only approximate
        // where a rotated child sits under an unevenly scaled parent.
        get { var s = _localScale; var p = _parent; while (p != null) { s *= p._localScale; p = p._parent; } return s; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, WorldMatrix);
    /// <summary>
    /// Rotation only: scale and position play no part, so the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    /// <summary>
    /// A matrix with a zero scale has no inverse; the result is then the plain world offset from
    /// this position.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p)
        => Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(p, inv) : p - Position;

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void Translate(Vector3 delta) => Position += delta;

    public void LookAt(Vector3 worldPoint) => Rotation = Engine.Rotation.LookRotation(worldPoint - Position);

    /// <summary>Reparents; with <paramref name="keepWorld"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to oneself throws too, and it
        // does so before anything has changed.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent!.Name}'");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values must be read while the old parent is still linked.
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        if (_parent != null) _parent.ChildList.Remove(this);
        else _owner.Scene?.RemoveRoot(_owner);
        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            // The whole subtree changes scene before ParentChanged, which looks up the lifecycle
            // through the scene.
            if (_owner.Scene != parent._owner.Scene) _owner.MoveToScene(parent._owner.Scene);
        }
        else _owner.Scene?.AddRoot(_owner);
        if (keepWorld)
        {
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent scale of 2 gives local 3; under a parent scale of 0 it
            // stays 6.
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        // Comes last because it may run script lifecycle, which should see the finished placement.
        _owner.ParentChanged();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Runs backwards because each SetParent call removes an entry from this list.
    /// </summary>
    public void DetachChildren() { for (int i = ChildList.Count - 1; i >= 0; i--) ChildList[i].SetParent(null); }

    /// <summary>Finds a descendant by a slash-separated path of names, relative to this transform.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    // Walks the path's pieces in place: scripts look objects up every frame, and that must not allocate.
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var t = this;
        foreach (var range in path.Split('/'))
        {
            var part = path[range];
            // Empty pieces are skipped, so "/a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.IsEmpty) continue;
            Transform? next = null;
            // Takes the first child with the name and never backtracks: if a second "a" holds "b",
            // "a/b" still returns null.
            foreach (var c in t.ChildList) if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        // The transform itself is not tested, and a child's whole subtree is searched before its
        // next sibling.
        foreach (var c in ChildList)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Counts a transform as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform t) { for (var p = this; p != null; p = p._parent) if (p == t) return true; return false; }

    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    void MarkDirty()
    {
        // A dirty transform's subtree is already dirty.
        if (_dirty) return;
        _dirty = true;
        // Rises once per change from clean to dirty: three moves with no read between them add
        // one.
        Version++;
        foreach (var c in ChildList) c.MarkDirty();
    }

    /// <summary>
    /// Clearing the flag first gets past the early return, so Version rises even when already
    /// dirty.
    /// </summary>
    internal void ForceDirty() { _dirty = false; MarkDirty(); }
}
