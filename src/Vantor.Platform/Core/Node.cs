using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// An object of the scene tree: name, tag, layer, active flag, parent and children, a transform and its
/// attached behaviours. A node is either live (in a scene) or part of a template (cloned to make live copies;
/// its behaviours never run).
/// </summary>
public sealed class Node
{
    public const string Untagged = "Untagged";

    private Node? _parent;
    internal readonly List<Node> children = new();
    internal readonly List<Behaviour> components = new();
    private bool _activeSelf = true;
    internal Scene? scene;            // set on live roots only
    internal bool isTemplate;
    internal bool destroyed;
    internal bool pendingDestroy;
    // A copy handed out by the node pool: the template it came from, whether the pending end-of-frame removal
    // parks it rather than destroying it, and how many times it was parked (a delayed release names its use).
    internal Node? poolTemplate;
    internal bool parking;
    internal int poolGeneration;
    // Set while the pool deactivates or reactivates the node: its bodies are kept rather than remade.
    internal bool poolParked;
    // Waiting in the pool for its next take.
    internal bool inPool;

    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Quaternion _localRotation = Quaternion.Identity;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            int old = _layer;
            _layer = value;
            // Ray casts that leave the crowded layers out keep the other shapes apart (PhysicsWorld.CrowdLayers):
            // a node that leaves the crowd must join them.
            if (!isTemplate && Engine.HasCurrent && Engine.Current is { crowdLayers: not 0 } e && InLayers(e.crowdLayers, old) && !InLayers(e.crowdLayers, value))
                e.layerChanges++;
        }
    }

    private int _layer;

    private static bool InLayers(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    /// <summary>Creates a live node at the root of the active scene.</summary>
    public Node(string name = "Node") : this(name, template: false) { }

    private Node(string name, bool template)
    {
        Name = name;
        isTemplate = template;
        if (!template)
        {
            var engine = Engine.Current;
            scene = engine.Scenes.Active;
            scene.roots.Add(this);
        }
    }

    /// <summary>Creates a detached template node: never updated, cloned into scenes with <see cref="Clone"/>.</summary>
    public static Node CreateTemplate(string name) => new(name, template: true);

    /// <summary>Creates a live child node under this one (or a template child under a template).</summary>
    public Node CreateChild(string name)
    {
        var child = new Node(name, template: true);
        child.SetParent(this, keepWorld: false);
        return child;
    }

    // ---- tree ----

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    public bool IsTemplate => Root.isTemplate;
    public bool IsDestroyed => destroyed;

    /// <summary>This node, or one above it, waits in the node pool for reuse: out of play though still in the tree.</summary>
    public bool IsParked
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (n.inPool) return true;
            return false;
        }
    }

    /// <summary>In a live scene and not destroyed.</summary>
    public bool Live
    {
        get
        {
            if (destroyed) return false;
            var r = Root;
            return !r.isTemplate && r.scene != null;
        }
    }

    public Scene? Scene => Live ? Root.scene : null;

    public int SiblingIndex
    {
        get => _parent != null ? _parent.children.IndexOf(this) : (Root.scene?.roots.IndexOf(this) ?? 0);
        set
        {
            var list = _parent != null ? _parent.children : Root.scene?.roots;
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>True when <paramref name="other"/> is this node or lies below it.</summary>
    public bool IsAncestorOf(Node other)
    {
        for (var n = other; n != null; n = n._parent)
            if (n == this) return true;
        return false;
    }

    /// <summary>Moves the node under a new parent (null: the root of the active scene).</summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == _parent && (parent != null || !isTemplate)) return;
        if (parent != null && IsAncestorOf(parent))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        bool wasLive = Live;
        bool wasActive = wasLive && ActiveInHierarchy;
        if (wasLive && parent != null && !parent.Live && !parent.destroyed)
            throw new InvalidOperationException($"Cannot move live node '{Name}' into template '{parent.Name}'.");

        Matrix4x4 oldWorld = WorldMatrix;

        if (_parent != null) _parent.children.Remove(this);
        else if (scene != null) { scene.roots.Remove(this); scene = null; }

        _parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            isTemplate = false;
        }
        else
        {
            isTemplate = false;
            scene = Engine.Current.Scenes.Active;
            scene.roots.Add(this);
        }

        if (keepWorld && (wasLive || parent == null || parent.Live))
        {
            var parentWorld = parent?.WorldMatrix ?? Matrix4x4.Identity;
            SetLocalFromMatrix(oldWorld * Inverse(parentWorld));
        }
        InvalidateWorld();

        bool nowLive = Live;
        bool nowActive = nowLive && ActiveInHierarchy;
        if (!wasLive && nowLive) Engine.Current.AttachTree(this);
        else if (wasActive != nowActive) Engine.Current.RefreshTree(this);
    }

    // ---- activity ----

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (Live) Engine.Current.RefreshTree(this);
    }

    internal void RefreshBehaviour(Behaviour b) => Engine.Current.RefreshBehaviour(b);

    // ---- components ----

    public IReadOnlyList<Behaviour> Components => components;

    public T AddComponent<T>() where T : Behaviour, new() => (T)AddComponent(new T());

    public Behaviour AddComponent(Behaviour b)
    {
        if (b.Node != null) throw new InvalidOperationException($"{b.GetType().Name} is already attached to '{b.Node.Name}'.");
        b.Node = this;
        components.Add(b);
        if (Live) Engine.Current.AttachBehaviour(b);
        return b;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in children) child.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- lookup ----

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public Node? FindChild(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            Node? next = null;
            foreach (var c in current.children)
                if (c.Name == part && !c.destroyed) { next = c; break; }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search below this node for the first node with the given name.</summary>
    public Node? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name && !c.destroyed) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first active live node with this name, in the loaded scenes.</summary>
    public static Node? Find(string name) => Engine.Current.Scenes.FindNode(n => n.Name == name, false);

    public static Node? FindWithTag(string tag) => Engine.Current.Scenes.FindNode(n => n.Tag == tag, false);

    public static List<Node> FindAllWithTag(string tag) => Engine.Current.Scenes.FindNodes(n => n.Tag == tag, false);

    /// <summary>Every live behaviour of type T in the loaded scenes (inactive ones too if asked).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindComponents<T>(includeInactive);

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var all = Engine.Current.Scenes.FindComponents<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    public static bool IsAlive(Node? node) => node != null && !node.destroyed && !node.pendingDestroy;
    public static bool IsAlive(Behaviour? b) => b != null && !b.destroyed && b.Node != null && !b.Node.destroyed && !b.Node.pendingDestroy;

    // ---- clone and destroy ----

    /// <summary>Deep-copies a node tree (from a template or a live node) under <paramref name="parent"/>,
    /// or at the root of the active scene. References inside the copied tree follow the copy.</summary>
    public static Node Clone(Node source, Node? parent = null) => Cloner.Clone(source, parent, null);

    public static Node Clone(Node source, Vector3 position, Node? parent = null) => Cloner.Clone(source, parent, position);

    public static T Clone<T>(T component, Node? parent = null) where T : Behaviour
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = Cloner.Clone(component.Node, parent, null, map);
        return (T)map[component];
    }

    /// <summary>Destroys the node and its subtree at the end of this frame, or after <paramref name="delay"/>
    /// scaled seconds.</summary>
    public static void Destroy(Node? node, float delay = 0f)
    {
        if (node == null || node.destroyed) return;
        if (!node.Live) { node.DestroyTemplate(); return; }
        // A destroy wins over a pending release to the pool.
        if (delay <= 0f) node.parking = false;
        Engine.Current.ScheduleDestroy(node, delay);
    }

    public static void Destroy(Behaviour? b, float delay = 0f)
    {
        if (b == null || b.destroyed) return;
        if (b.Node == null || !b.Node.Live) { b.destroyed = true; b.Node?.components.Remove(b); return; }
        Engine.Current.ScheduleDestroy(b, delay);
    }

    private void DestroyTemplate()
    {
        destroyed = true;
        _parent?.children.Remove(this);
        foreach (var c in children.ToArray()) c.DestroyTemplate();
        foreach (var b in components) b.destroyed = true;
    }

    /// <summary>Keeps this node alive across scene changes (a child is moved to the root first).</summary>
    public void KeepAcrossScenes()
    {
        if (!Live) return;
        var persistent = Engine.Current.Scenes.Persistent;
        if (Root.scene == persistent) return;
        // Only this node goes: a child leaves its scene's container (keeping its place in the world) rather
        // than dragging the container and its siblings along.
        if (_parent != null) SetParent(null, keepWorld: true);
        scene!.roots.Remove(this);
        scene = persistent;
        persistent.roots.Add(this);
    }

    public bool SurvivesSceneChange => Live && Root.scene == Engine.Current.Scenes.Persistent;

    internal void MarkDestroyed() => destroyed = true;
    internal void DetachFromTree()
    {
        if (_parent != null) { _parent.children.Remove(this); _parent = null; }
        else if (scene != null) { scene.roots.Remove(this); scene = null; }
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; InvalidateWorld(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z is the 2D rotation).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; _localRotation = Rotations.FromEuler(value); InvalidateWorld(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _localEuler = Rotations.ToEuler(_localRotation); InvalidateWorld(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; InvalidateWorld(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, Inverse(_parent.WorldMatrix));
        }
    }

    /// <summary>World position in the xy plane.</summary>
    public Vector2 Position2D
    {
        get { var p = Position; return new Vector2(p.X, p.Y); }
        set { var p = Position; Position = new Vector3(value.X, value.Y, p.Z); }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => _parent == null ? _localEuler : Rotations.ToEuler(Rotation);
        set
        {
            if (_parent == null) LocalEulerAngles = value;
            else Rotation = Rotations.FromEuler(value);
        }
    }

    /// <summary>Product of the scales up the tree (exact when no rotated parent scales unevenly).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>The node's x axis in world space (its "right"), and y axis ("up").</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, WorldMatrix));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, WorldMatrix));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Inverse(WorldMatrix));

    /// <summary>The inverse of a world matrix; for a singular one (a scale of 0 while something pops in) the
    /// inverse of its translation, so a point keeps its offset from the origin instead of becoming NaN.</summary>
    internal static Matrix4x4 Inverse(Matrix4x4 m) =>
        Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.CreateTranslation(-m.Translation);

    public void Translate(Vector3 delta) => Position += delta;

    private void SetLocalFromMatrix(Matrix4x4 m)
    {
        if (Matrix4x4.Decompose(m, out var s, out var r, out var t))
        {
            _localScale = s;
            _localRotation = r;
            _localEuler = Rotations.ToEuler(r);
            _localPosition = t;
        }
        else _localPosition = m.Translation;
    }

    internal void CopyTransformFrom(Node other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        InvalidateWorld();
    }

    internal void CopyFlagsFrom(Node other)
    {
        Tag = other.Tag;
        Layer = other.Layer;
        _activeSelf = other._activeSelf;
    }

    private void InvalidateWorld()
    {
        TransformVersion++;
        if (_worldDirty && children.Count == 0) return;
        _worldDirty = true;
        foreach (var c in children) c.InvalidateWorld();
    }

    /// <summary>Grows whenever this node's world transform may have changed (physics and drawing cache on it).</summary>
    public int TransformVersion { get; private set; }

    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public override string ToString() => Name;
}
