using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are
/// cached and recomputed only after a change up the chain.
/// </summary>
public class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentTransform;
    internal readonly List<Transform> children = new();
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRot = Quaternion.Identity;
    bool dirty = true;
    // Whether the world matrix (while not dirty) is the identity: a holder at the origin, unturned
    // and unscaled, whose children's world values are their local ones.
    bool worldIsIdentity;
    Matrix4x4 inverseMatrix;
    int inverseVersion = -1;
    bool inverseValid;
    // A rect that moves may move what the pointer's ray through the interface meets.
    internal readonly bool isRect;
    /// <summary>Bumped whenever this transform's world matrix may have changed; renderers use it to skip work.</summary>
    public int version { get; private set; }

    public Transform() => isRect = this is RectTransform;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root => parentTransform?.root ?? this;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = value; MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Rotation.ToEuler(localRot); set => localRotation = Rotation.Euler(value); }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Kept until the transform or one above it changes: a still parent of a crowd of movers
            // (and every still rect the pointer is tested against) is inverted once, not per use.
            var world = localToWorldMatrix;
            if (inverseVersion != version)
            {
                inverseValid = Matrix4x4.Invert(world, out inverseMatrix);
                inverseVersion = version;
            }
            return inverseValid ? inverseMatrix : Matrix4x4.Identity;
        }
    }

    /// <summary>The cached map from world into this transform's space; false when it is squashed flat and has none.</summary>
    internal bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        _ = worldToLocalMatrix;
        inverse = inverseMatrix;
        return inverseValid;
    }

    public Vector3 position
    {
        // A root's world values are its local ones, and so are those of a child of a holder that
        // sits at the origin unturned (the pools' crowds of movers): skipping the matrices keeps them cheap.
        get
        {
            var p = parentTransform;
            if (p == null || p.IsIdentityInWorld()) return localPos;
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            var p = parentTransform;
            localPosition = p == null || p.IsIdentityInWorld() ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            var p = parentTransform;
            if (p == null) return localRot;
            if (p.IsIdentityInWorld()) return Quaternion.Normalize(localRot);
            Refresh();
            return worldRot;
        }
        set
        {
            var p = parentTransform;
            localRotation = p == null ? value : Quaternion.Normalize(p.IsIdentityInWorld() ? value : Quaternion.Inverse(p.rotation) * value);
        }
    }

    bool IsIdentityInWorld()
    {
        if (dirty) Refresh();
        return worldIsIdentity;
    }

    public Vector3 eulerAngles { get => Rotation.ToEuler(rotation); set => rotation = Rotation.Euler(value); }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rotation.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        bool wasRoot = parentTransform == null;
        // Counted by the loop, so a cached walk up the tree knows when to walk again.
        gameObject.loop.hierarchyVersion++;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        gameObject.OnParentChanged(wasRoot);

        if (worldPositionStays)
        {
            if (newParent == null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.RootIndex();
    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) { gameObject.SetRootIndex(index); return; }
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        gameObject.loop.interfaceChanges++;
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.children) if (c.name == part || c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Where a point of this transform's own space lies in the world.</summary>
    /// <remarks>
    /// A root, or a child of a holder at the origin (a pooled car asked where its front wheels
    /// are), scales, turns and moves the point from its local values without building its matrix.
    /// </remarks>
    public Vector3 TransformPoint(Vector3 p)
    {
        var parent = parentTransform;
        if (parent != null && !parent.IsIdentityInWorld()) return Vector3.Transform(p, localToWorldMatrix);
        return localPos + Vector3.Transform(p * localScl, localRot);
    }
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotation.Euler(eulerDegrees);
        if (worldSpace) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = Quaternion.Normalize(localRot * q);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => rotation = Rotation.LookRotation(worldPoint - position, worldUp);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { localPos = p; localRot = r; MarkDirty(); }

    internal void MarkDirty()
    {
        // A rect that is switched off cannot be hit; switching it on counts as a change itself.
        if (isRect && gameObject.activeInHierarchy) gameObject.loop.interfaceChanges++;
        if (dirty) { version++; return; }
        dirty = true;
        version++;
        var all = children;
        for (int i = 0; i < all.Count; i++) all[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Scale, then rotate, then translate, written straight into the rotation matrix: the same
        // numbers as multiplying the three matrices out, without two full matrix products.
        var local = Matrix4x4.CreateFromQuaternion(localRot);
        var k = localScl;
        local.M11 *= k.X; local.M12 *= k.X; local.M13 *= k.X;
        local.M21 *= k.Y; local.M22 *= k.Y; local.M23 *= k.Y;
        local.M31 *= k.Z; local.M32 *= k.Z; local.M33 *= k.Z;
        local.M41 = localPos.X; local.M42 = localPos.Y; local.M43 = localPos.Z;
        var p = parentTransform;
        if (p == null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else if (p.IsIdentityInWorld())
        {
            worldMatrix = local;
            worldRot = Quaternion.Normalize(localRot);
        }
        else
        {
            worldMatrix = local * p.localToWorldMatrix;
            worldRot = Quaternion.Normalize(p.rotation * localRot);
        }
        worldIsIdentity = worldMatrix.IsIdentity && worldRot == Quaternion.Identity;
        dirty = false;
    }
}
