/*
 * Keeps the tree of scene objects and converts points between local and world space. World
 * position, scale and rotation are not stored: each read walks the parent chain, so writing a
 * local field needs no notification. SetParent and DetachForDestroy keep the parent link, the
 * parent's child list and the scene's root list in step, and report parent changes to the engine
 * so that cached activity is worked out again.
 */
namespace Pebblegrove.Engine;

/// <summary>Position, scale and a rotation about the view axis, relative to the parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;

    public GameObject gameObject { get; }
    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float localRotation;

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent => parentTransform;
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null)
                t = t.parentTransform;
            return t;
        }
    }

    /// <summary>
    /// A root gives 0 whatever its place among the scene's roots.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// Reorders within the parent only and does nothing for a root. The engine is not told, because
    /// activity does not depend on sibling order.
    /// </summary>
    public void SetAsLastSibling()
    {
        if (parentTransform == null)
            return;
        parentTransform.children.Remove(this);
        parentTransform.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parentTransform == null)
            return;
        parentTransform.children.Remove(this);
        parentTransform.children.Insert(0, this);
    }

    /// <summary>Scale of this transform in world space (component-wise product up the chain).</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Rotation plays no part: under a parent scaled (2, 1, 1), a child turned by 90
            // degrees still reads 2 on X.
            var s = localScale;
            for (var p = parentTransform; p != null; p = p.parentTransform)
                s *= p.localScale;
            return s;
        }
    }

    public float worldRotation
    {
        get
        {
            // The sum is not wrapped, so 270 under a parent at 180 reads 450.
            var r = localRotation;
            for (var p = parentTransform; p != null; p = p.parentTransform)
                r += p.localRotation;
            return r;
        }
    }

    public Vector3 position
    {
        get =>
            parentTransform == null ? localPosition : parentTransform.TransformPoint(localPosition);
        // Goes through the parent's inverse, so only localPosition changes and this transform's
        // own scale and rotation do not matter.
        set =>
            localPosition =
                parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>Maps a point of this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = this;
        var v = local;
        // Each pass moves the point one level up, from this transform's space to its parent's,
        // until the root has been applied.
        while (p != null)
        {
            v = p.Apply(v);
            p = p.parentTransform;
        }
        return v;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Recursion undoes the root first and this level last, the reverse of TransformPoint.
        var v = parentTransform == null ? world : parentTransform.InverseTransformPoint(world);
        v -= localPosition;
        if (localRotation != 0)
            v = Rotate(v, -localRotation);
        return new Vector3(Div(v.X, localScale.X), Div(v.Y, localScale.Y), Div(v.Z, localScale.Z));
    }

    private Vector3 Apply(Vector3 v)
    {
        // Scale, then rotate, then offset; InverseTransformPoint undoes these backwards, so the
        // two must change together. With scale 2, rotation 90 and position (10, 0, 0), the point
        // (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0), then (10, 2, 0).
        v *= localScale;
        if (localRotation != 0)
            v = Rotate(v, localRotation);
        return v + localPosition;
    }

    /// <summary>
    /// An axis scaled to zero gives 0 rather than infinity or NaN, so the original coordinate on
    /// that axis cannot be recovered.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    /// <summary>Makes this the last child of <paramref name="newParent"/> (or a root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Keeps the sibling position when the parent is unchanged, and leaves a root in its
        // present scene when null is passed.
        if (newParent == parentTransform)
            return;
        // Both values must be read before the links change, since they are worked out through the
        // old parent chain.
        var world = position;
        var worldScale = lossyScale;
        var go = gameObject;
        if (parentTransform != null)
            parentTransform.children.Remove(this);
        else
            go.scene?.RemoveRoot(go);

        parentTransform = newParent;
        go.engine.HierarchyChanged();
        if (newParent != null)
        {
            newParent.children.Add(this);
            go.scene = null;
        }
        else
        {
            // A detached object joins the active scene, even if its old tree was among the
            // persistent ones.
            var sceneOfOld = go.engine.Scenes.ActiveScene;
            go.scene = sceneOfOld;
            sceneOfOld.AddRoot(go);
        }

        if (worldPositionStays)
        {
            // The setter already works through the new parent here. Scale is divided by the
            // parent's world scale: a world scale of 2 under a parent at 4 becomes a local 0.5.
            position = world;
            var ps = parentTransform?.lossyScale ?? Vector3.One;
            localScale = new Vector3(
                Div(worldScale.X, ps.X),
                Div(worldScale.Y, ps.Y),
                Div(worldScale.Z, ps.Z)
            );
        }
    }

    /// <summary>
    /// Unlike SetParent with null, this does not make the object a root of the active scene, so a
    /// destroyed child appears in no list.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (parentTransform != null)
        {
            parentTransform.children.Remove(this);
            parentTransform = null;
            gameObject.engine.HierarchyChanged();
        }
        else
        {
            gameObject.scene?.RemoveRoot(gameObject);
        }
    }

    /// <summary>
    /// Looks at direct children only, inactive ones included, and returns the first match in
    /// sibling order.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName)
                return c;
        }
        return null;
    }
}
