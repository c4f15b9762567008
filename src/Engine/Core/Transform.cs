/*
 * Keeps an object's local position, rotation and scale, derives its world values from the parent
 * chain, and edits the tree those values depend on. The world matrix is cached: local setters
 * store a value and call SetDirty, and localToWorldMatrix rebuilds the matrix from the parent's
 * when it is next read. World setters convert their value into the parent's space and go through
 * the local ones. SetParent relinks the object, using the runtime's Scenes list when there is no
 * parent, then restores the world values if asked and passes on the active state.
 */
using System.Numerics;

namespace Zolvane.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale in a parent's space, and the object's place among its siblings.</summary>
public class Transform : Component
{
    internal readonly List<Transform> m_Children = new();
    internal Transform? m_Parent;
    private protected Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Matrix4x4 m_World = Matrix4x4.Identity;
    /// <summary>
    /// While this is true it is also true for everything below, because reading a child's matrix
    /// cleans its parents first. SetDirty relies on that to stop early.
    /// </summary>
    private bool m_WorldDirty = true;

    public Transform? parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_Children.Count;

    public Transform GetChild(int index) => m_Children[index];

    public IReadOnlyList<Transform> Children => m_Children;

    // ---- local values ----

    public virtual Vector3 localPosition
    {
        get => m_LocalPosition;
        set { m_LocalPosition = value; SetDirty(); }
    }

    public Quaternion localRotation
    {
        get => m_LocalRotation;
        set { m_LocalRotation = Quaternion.Normalize(value); SetDirty(); }
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; SetDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(m_LocalRotation);
        set => localRotation = Mathf.Euler(value);
    }

    // ---- world values ----

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (m_WorldDirty)
            {
                // Vectors are rows, so the order is scale, rotate, translate, then the parent.
                // With scale 2, no rotation and position (5,0,0), the local point (1,0,0) lands at
                // (7,0,0). The localPosition property is read, not the field, so that an override
                // takes effect.
                var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation)
                            * Matrix4x4.CreateTranslation(localPosition);
                m_World = m_Parent == null ? local : local * m_Parent.localToWorldMatrix;
                m_WorldDirty = false;
            }
            return m_World;
        }
    }

    /// <summary>
    /// A scale of 0 on an axis leaves nothing to invert; with the identity returned then,
    /// InverseTransformPoint gives its input back unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first: the local turn, then the parent's. The setter
        // undoes the parent's turn from the left for the same reason.
        get => m_Parent == null ? m_LocalRotation : Quaternion.Normalize(m_Parent.rotation * m_LocalRotation);
        set => localRotation = m_Parent == null ? value : Quaternion.Inverse(m_Parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    /// <summary>
    /// Multiplies per axis without regard to rotation, so it is only approximate for a rotated
    /// child of an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => m_Parent == null ? m_LocalScale : m_Parent.lossyScale * m_LocalScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The distance is in world units even for Self, which only turns the direction. Under an
        // unrotated parent of scale 2, moving by (1,0,0) adds 0.5 to localPosition.X.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Mathf.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = m_LocalRotation * q;
        else rotation = q * rotation;
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    // ---- hierarchy ----

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (IsDestroyed) return;
        // A destroyed parent counts as none, so the object becomes a root.
        if (newParent != null && newParent.IsDestroyed) newParent = null;
        if (ReferenceEquals(newParent, m_Parent)) return;
        // The walk starts at the new parent itself, so parenting to oneself throws too. A cycle
        // would make the upward loops, such as root, run forever.
        for (var t = newParent; t != null; t = t.m_Parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"Cannot parent '{name}' under its own child");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // These must be read before the links change, since they are computed through m_Parent.
        // Without worldPositionStays the local values stay as they are and the object moves into
        // the new parent's frame.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var runtime = gameObject.Runtime;
        if (m_Parent != null) m_Parent.m_Children.Remove(this);
        else runtime.Scenes.RemoveRoot(gameObject);

        m_Parent = newParent;
        if (newParent != null) newParent.m_Children.Add(this);
        else runtime.Scenes.AddRoot(gameObject);
        runtime.HierarchyChanged();
        SetDirty();

        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5. Where the parent's scale
            // is 0, Div keeps the world value instead of dividing.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        OnParentChanged();

        bool parentActive = newParent == null || newParent.gameObject.activeInHierarchy;
        runtime.Lifecycle.PropagateActive(gameObject, parentActive && gameObject.activeSelf);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private protected virtual void OnParentChanged() { }

    public int GetSiblingIndex()
    {
        if (m_Parent != null) return m_Parent.m_Children.IndexOf(this);
        return gameObject.Runtime.Scenes.RootIndex(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = m_Parent?.m_Children;
        if (list == null) { gameObject.Runtime.Scenes.SetRootIndex(gameObject, index); return; }
        list.Remove(this);
        // The index is the final place, clamped after the removal: for A, B, C, moving A to 5
        // leaves two entries, so it goes in at 2 and gives B, C, A. SetAsLastSibling relies on
        // this clamp for children.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        gameObject.Runtime.HierarchyChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        // Starts at this transform, so an object counts as a child of itself.
        for (var t = this; t != null; t = t.m_Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A child by name or by path ("BG/Slider/Text_Slider"), active or not.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "BG//Slider" equals "BG/Slider" and "/" gives this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.m_Children)
                if (!c.IsDestroyed && c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string GetPath()
    {
        var parts = new List<string>();
        // The root's own name is included, whereas Find expects a path that starts below the
        // transform it is called on.
        for (var t = this; t != null; t = t.m_Parent) parts.Add(t.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public void DetachChildren()
    {
        // Counts down because SetParent removes the child from this list; counting up would skip
        // children.
        for (int i = m_Children.Count - 1; i >= 0; i--) m_Children[i].SetParent(null, true);
    }

    /// <summary>Marks this transform and everything under it for a world-matrix refresh.</summary>
    protected internal void SetDirty()
    {
        // Comes before the early return so that UI changes made while the matrix is still stale
        // are reported too.
        if (this is RectTransform && IsAttached) gameObject.Runtime.UiChanged();
        if (m_WorldDirty) return;
        m_WorldDirty = true;
        // Counts changes from clean to stale, not single edits: three setters in a row without a
        // matrix read add 1.
        m_Version++;
        foreach (var c in m_Children) c.SetDirty();
    }

    /// <summary>
    /// Bumped whenever the world matrix goes stale (this transform or one above it changed). Read together with
    /// <see cref="localToWorldMatrix"/>, it tells a cache whether the matrix it used still holds.
    /// </summary>
    internal int m_Version;

    /// <summary>Copies another transform's place in the graph and its local values (used when an object becomes a UI object).</summary>
    internal virtual void TakeOver(Transform old)
    {
        m_Parent = old.m_Parent;
        // Takes the old transform's slot, which keeps the sibling order. Roots need no swap here,
        // as Scenes lists game objects, not transforms.
        if (m_Parent != null) m_Parent.m_Children[m_Parent.m_Children.IndexOf(old)] = this;
        foreach (var c in old.m_Children) { c.m_Parent = this; m_Children.Add(c); }
        old.m_Children.Clear();
        m_LocalPosition = old.m_LocalPosition;
        m_LocalRotation = old.m_LocalRotation;
        m_LocalScale = old.m_LocalScale;
        m_WorldDirty = true;
        // One above the old version, so a cache that remembers the old number sees a change. The
        // children are marked directly below because SetDirty on this already stale transform
        // would return before reaching them.
        m_Version = old.m_Version + 1;
        if (IsAttached) gameObject.Runtime.UiChanged();
        foreach (var c in m_Children) c.SetDirty();
    }

    internal void CopyLocalFrom(Transform src)
    {
        m_LocalPosition = src.m_LocalPosition;
        m_LocalRotation = src.m_LocalRotation;
        m_LocalScale = src.m_LocalScale;
        SetDirty();
    }

    /// <summary>
    /// The stored field, bypassing any override of localPosition.
    /// </summary>
    internal Vector3 RawLocalPosition => m_LocalPosition;
}
