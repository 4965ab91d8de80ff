/*
 * Reuses scene objects by kind instead of creating and destroying them. On waking it either bakes
 * copies from the definitions or adopts those already under its holders; both paths fill three
 * tables keyed by kind: handed-out copies, waiting copies and holder transforms. Both Dequeue
 * overloads go through DequeueObject, which moves a copy from the waiting list to the handed-out
 * one, and Queue moves it back. The tables must be filled first, since both directions index them
 * by kind.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using VelmoraSDKSlim.GameManagerV1;

namespace VelmoraSDKSlim;

/// <summary>One pool's definition: the template (or templates) copied and how many copies to prebake.</summary>
public class PoolConfig
{
    public bool UseList;
    public Template? Prefab;
    public List<Template?> PrefabList = [];
    /// <summary>
    /// Counts passes, not copies: with UseList each pass copies every non-null template, so 3
    /// passes over 2 templates give 6 copies.
    /// </summary>
    public int InitialQuantity;
}

[JsonConverter(typeof(SerializedDictionaryConverterFactory))]
public class PoolDefinitionTable : SerializedDictionary<ePoolType, PoolConfig>;

[JsonConverter(typeof(SerializedDictionaryConverterFactory))]
public class PoolObjectTable : SerializedDictionary<ePoolType, GameObjectList>;

[JsonConverter(typeof(SerializedDictionaryConverterFactory))]
public class PoolHolderTable : SerializedDictionary<ePoolType, Transform>;

/// <summary>
/// Keeps inactive copies of templates ready to hand out (dequeue) and take back (queue). A dry pool
/// grows by one copy per request; a game reset takes back every copy handed out.
/// </summary>
public class PoolManagerBase : Singleton<PoolManager>
{
    private const string HolderName = "Pool Holder";

    public PoolDefinitionTable PoolItemsDefinition = new();
    public PoolObjectTable ActiveObjects = new();
    public PoolObjectTable AvailableObjects = new();
    public Transform? PoolHolder;
    public PoolHolderTable PoolHolderType = new();

    private GameObject? m_DummyObject;
    /// <summary>
    /// Set by CreateTransforms before each kind's copies are made; MakePrebakedCopy reads it as
    /// their parent.
    /// </summary>
    private Transform? m_DummyHolder;

    protected override void Awake()
    {
        base.Awake();
        // Scene copies are kept only when the holder has one child per defined kind: 5 definitions
        // against 4 children discards and rebakes everything.
        if (PoolItemsDefinition.Count > 0 && (PoolHolder is null || PoolItemsDefinition.Count != PoolHolder.ChildCount))
        {
            Prebake();
            return;
        }
        ClearLists();
        RebuildLists();
    }

    protected override void Start() => base.Start();

    /// <summary>
    /// The event belongs to the type, not to an instance, so OnDisable must remove this handler;
    /// while disabled, a game reset takes nothing back.
    /// </summary>
    protected override void OnEnable() => GameManagerBase.OnGameReset += OnCoreLoop_Reset;

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManagerBase.OnGameReset -= OnCoreLoop_Reset;
    }

    /// <summary>Hands out a copy of the kind, activated.</summary>
    public GameObject? Dequeue(ePoolType i_type)
    {
        var pooled = DequeueObject(i_type);
        pooled?.SetActive(true);
        return pooled;
    }

    /// <summary>Hands out a copy of the kind placed at a world position, activated.</summary>
    public GameObject? Dequeue(ePoolType i_type, Vector3 i_Position)
    {
        var pooled = DequeueObject(i_type);
        if (pooled is null) return null;
        // Moved before SetActive, so that a waiting copy is already in place when it turns active.
        pooled.Transform.Position = i_Position;
        pooled.SetActive(true);
        return pooled;
    }

    /// <summary>Takes an object back: inactive, at the origin, under the kind's holder. Twice has no further effect.</summary>
    public void Queue(ePoolType i_Type, GameObject i_Object)
    {
        ActiveObjects[i_Type].List.Remove(i_Object);
        var available = AvailableObjects[i_Type].List;
        if (available.Contains(i_Object)) return;
        available.Add(i_Object);
        i_Object.Transform.SetParent(PoolHolderType[i_Type], worldPositionStays: true);
        // Scale and component state are restored neither here nor in Dequeue; the next user gets
        // them as they were left.
        i_Object.Transform.Position = Vector3.Zero;
        i_Object.Transform.Rotation = Quaternion.Identity;
        i_Object.Name = PooledName(i_Type);
        i_Object.SetActive(false);
    }

    /// <summary>Takes back every copy handed out, last handed out first.</summary>
    public virtual void OnCoreLoop_Reset()
    {
        foreach (var (kind, active) in ActiveObjects.ToArray())
        {
            // Queue removes the entry from this same list, so counting down keeps the remaining
            // indices valid: after index 2 goes, 1 and 0 have not moved.
            for (var i = active.List.Count - 1; i >= 0; i--) Queue(kind, active.List[i]);
        }
    }

    /// <summary>Adopts copies prebaked in the scene.</summary>
    public void CreateFromExistingTransforms()
    {
        ClearLists();
        RebuildLists();
    }

    private void Prebake()
    {
        RemoveTransforms();
        CreateTransforms();
    }

    private void RemoveTransforms()
    {
        // Destroys every child of this manager, not only the pool holder, so unrelated objects
        // must not be parented here. DestroyImmediate shrinks the child list during the loop,
        // hence the count down.
        for (var i = Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(Transform.GetChild(i).GameObject);
        ClearLists();
    }

    private void CreateTransforms()
    {
        PoolHolder = new GameObject(HolderName).Transform;
        PoolHolder.SetParent(Transform);
        foreach (var (kind, config) in PoolItemsDefinition)
        {
            m_DummyHolder = new GameObject(kind.ToString()).Transform;
            m_DummyHolder.SetParent(PoolHolder, worldPositionStays: true);
            PoolHolderType[kind] = m_DummyHolder;
            var copies = new List<GameObject>();
            for (var pass = 0; pass < config.InitialQuantity; pass++)
            {
                if (config.UseList)
                {
                    foreach (var template in config.PrefabList)
                    {
                        if (template is not null) copies.Add(MakePrebakedCopy(template, kind, pass));
                    }
                }
                else if (config.Prefab is not null)
                {
                    copies.Add(MakePrebakedCopy(config.Prefab, kind, pass));
                }
            }
            // Entries are made even when InitialQuantity is 0, so the kind can still be requested
            // and grow on demand.
            AvailableObjects[kind] = new GameObjectList(copies);
            ActiveObjects[kind] = new GameObjectList();
        }
    }

    private GameObject MakePrebakedCopy(Template template, ePoolType kind, int pass)
    {
        m_DummyObject = Instantiate(template);
        m_DummyObject.SetActive(false);
        // The pass number lasts only until the first return, when Queue renames the copy without
        // it.
        m_DummyObject.Name = PooledName(kind) + pass;
        m_DummyObject.Transform.SetParent(m_DummyHolder);
        return m_DummyObject;
    }

    private void RebuildLists()
    {
        foreach (var kind in PoolItemsDefinition.Keys)
        {
            // Holders are matched by the enum member's name, so renaming a member orphans its
            // scene holder. A kind without a holder gets no table entries.
            var holder = Transform.FindDeepChild(kind.ToString());
            if (holder is null) continue;
            PoolHolderType[kind] = holder;
            var copies = new List<GameObject>();
            for (var i = 0; i < holder.ChildCount; i++)
            {
                var child = holder.GetChild(i);
                if (child != PoolHolder) copies.Add(child.GameObject);
            }
            AvailableObjects[kind] = new GameObjectList(copies);
            ActiveObjects[kind] = new GameObjectList();
        }
    }

    private void ClearLists()
    {
        ActiveObjects.Clear();
        AvailableObjects.Clear();
        PoolHolderType.Clear();
    }

    private GameObject? DequeueObject(ePoolType i_type)
    {
        var config = PoolItemsDefinition[i_type];
        var available = AvailableObjects[i_type].List;
        if (available.Count == 0)
        {
            var template = config.UseList ? config.PrefabList[GameRandom.Range(0, config.PrefabList.Count)] : config.Prefab;
            // Leaves before anything is registered, so an empty template slot yields null and
            // changes no list.
            if (template is null) return null;
            m_DummyObject = Instantiate(template);
            m_DummyObject.Name = PooledName(i_type);
            m_DummyObject.Transform.SetParent(PoolHolderType[i_type]);
        }
        else
        {
            // A list kind draws at random to vary its templates; a single-template kind takes the
            // last entry, the copy added most recently.
            m_DummyObject = config.UseList ? available[GameRandom.Range(0, available.Count)] : available[^1];
            available.Remove(m_DummyObject);
        }
        ActiveObjects[i_type].List.Add(m_DummyObject);
        return m_DummyObject;
    }

    private static string PooledName(ePoolType kind) => kind + " Pool ";
}

public class PoolManager : PoolManagerBase;
