/*
 * Pins down the engine helpers: object searches, activation and layers over a subtree, bounds,
 * rounding, keyed lists, dictionary JSON and button listeners. Tests that need a scene build a
 * small tree with Node and call the helper on its root, while the others work on plain values. The
 * cases favour ties, duplicates and nulls, where a changed search order or a dropped check would
 * show first.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class UtilsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own host,
    /// which Dispose then closes.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the new node, so calls can be nested to build a chain from the inside out; without a
    /// parent the node is a root.
    /// </summary>
    private static GameObject Node(string name, GameObject? parent = null)
    {
        var node = new GameObject(name);
        if (parent is not null) node.Transform.SetParent(parent.Transform);
        return node;
    }

    [Fact]
    public void Deep_child_search_prefers_a_direct_child_then_the_first_branch_holding_a_match()
    {
        var root = Node("root");
        var a = Node("a", root);
        var deepInA = Node("target", Node("a1", a));
        var b = Node("b", root);
        Node("target", b);
        // The match under a lies one level deeper than the one under b but still wins, because the
        // whole branch of a is searched before b.
        Assert.Same(deepInA.Transform, root.Transform.FindDeepChild("target"));
        var direct = Node("target", root);
        // The direct child was added last and is still preferred to both deeper matches.
        Assert.Same(direct.Transform, root.Transform.FindDeepChild("target"));
        // The helper is an extension method, so it can be called on null, and it answers null
        // instead of throwing.
        Assert.Null(((Transform?)null).FindDeepChild("target"));
    }

    [Fact]
    public void Find_object_returns_the_later_of_two_matches_in_depth_first_order()
    {
        var root = Node("root");
        Node("twin", Node("x", root));
        var later = Node("twin", root);
        // With the later twin switched off, the two searches below must differ: one still returns
        // it, the other passes it over.
        later.SetActive(false);
        Assert.Same(later, root.FindObject<GameObject>("twin", includeInactive: true, global: false));
        Assert.NotSame(later, root.FindObject<GameObject>("twin", includeInactive: false, global: false));
    }

    [Fact]
    public void Sorted_list_keys_step_up_from_the_start_key_and_a_held_value_is_not_added_twice()
    {
        var list = new SortedList<int, string> { [5] = "five", [6] = "six" };
        // Keys 5 and 6 are taken, so counting up from 5 puts the value at 7. The second call finds
        // the value already held, and the third adds nothing because its value is null.
        list.AddIfNotNull("new", null, 5);
        list.AddIfNotNull("new", null, 5);
        list.AddIfNotNull(null, null, 5);
        Assert.Equal([5, 6, 7], list.Keys);
        Assert.Equal("new", list[7]);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 12.5 hundredths goes down to the
    /// even 12, and 37.5 goes up to the even 38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(1.234f, 1.23f)]
    [InlineData(-2.5f, -2.5f)]
    public void Round_keeps_two_decimals_with_halves_to_even(float value, float expected)
    {
        var rounded = new Vector3(value, value, value).Round();
        Assert.Equal(expected, rounded.X, 5);
        Assert.Equal(expected, rounded.Z, 5);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    [InlineData(2.99f, false)]
    public void Between_includes_both_ends(float value, bool expected) => Assert.Equal(expected, value.IsBetween(3f, 5f));

    [Fact]
    public void A_serialized_dictionary_loads_repeated_keys_keeping_the_later_value_and_saves_its_pairs()
    {
        // The arrays are paired by index: key 1 first gets a, then c from the third pair, so c
        // stays.
        var loaded = JsonSerializer.Deserialize<PoolHolderNames>("""{"keyData":[1,2,1],"valueData":["a","b","c"]}""", JsonRecords.Options)!;
        Assert.Equal(new Dictionary<int, string> { [1] = "c", [2] = "b" }, loaded);
        var saved = JsonSerializer.Serialize(loaded, JsonRecords.Options);
        // Key 1 keeps its place ahead of key 2 although its value came last, and the repeated pair
        // is not written back.
        Assert.Equal("""{"keyData":[1,2],"valueData":["c","b"]}""", saved);
    }

    [Fact]
    public void Activation_helpers_reach_the_levels_they_promise()
    {
        var root = Node("root");
        var child = Node("child", root);
        var grandchild = Node("grandchild", child);
        root.SetActiveRecursivelyF(false, includeSelf: false);
        Assert.True(root.ActiveSelf);
        Assert.False(child.ActiveSelf);
        // ActiveSelf is the object's own flag, so the grandchild still reads true under a child
        // that was switched off.
        Assert.True(grandchild.ActiveSelf);
        root.ActivateChildren(false);
        // ActivateChildren, unlike the call above, changes the root itself and reaches below the
        // direct children.
        Assert.False(root.ActiveSelf || grandchild.ActiveSelf);
    }

    [Fact]
    public void Second_component_in_children_skips_the_first_and_store_links_need_an_id()
    {
        var root = Node("root");
        var first = Node("first", root).AddComponent<Probe>();
        var second = Node("second", root).AddComponent<Probe>();
        Assert.Same(second, root.Transform.GetComponentInChildrenNoRoot<Probe>());
        Assert.NotSame(first, root.Transform.GetComponentInChildrenNoRoot<Probe>());
        Assert.Equal(string.Empty, Utils.GetUrlStore("", "ios"));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.game", Utils.GetUrlStore("com.example.game", ""));
    }

    [Fact]
    public void Total_bounds_cover_every_mesh_of_the_subtree_or_else_the_position()
    {
        var root = Node("root");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        // With no mesh in the subtree the result is a box of zero size at the root's position.
        Assert.Equal(new Bounds(new Vector3(10f, 0f, 0f), Vector3.Zero), root.Transform.ComputeTotalBounds());

        root.AddComponent<MeshFilter>().Mesh = PrimitiveMesh.Box(2f);
        root.AddComponent<MeshRenderer>();
        var child = Node("child", root);
        child.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        child.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        child.AddComponent<MeshFilter>().Mesh = PrimitiveMesh.Box(1f);
        child.AddComponent<MeshRenderer>();
        // The root's box spans 9 to 11 in X and -1 to 1 in Y. The child, one unit high, scaled by
        // 4 and centred at Y 5, spans 3 to 7, so it raises only the top of the total.
        var bounds = root.Transform.ComputeTotalBounds();
        Assert.Equal(new Vector3(9f, -1f, -1f), bounds.Min);
        Assert.Equal(new Vector3(11f, 7f, 1f), bounds.Max);
    }

    [Fact]
    public void Layers_by_name_reach_every_descendant_and_an_unknown_name_changes_nothing()
    {
        var root = Node("root");
        var grandchild = Node("grandchild", Node("child", root));
        // The name is not a known layer, so the grandchild keeps layer 0; a known name then moves
        // the root and its descendants together.
        root.Transform.SetLayerRecursively("No Such Layer");
        Assert.Equal(0, grandchild.Layer);
        root.Transform.SetLayerRecursively("UI");
        Assert.Equal(5, grandchild.Layer);
        Assert.Equal(5, root.Layer);
    }

    [Fact]
    public void A_once_listener_runs_on_the_next_raise_only_and_button_helpers_skip_absent_parts()
    {
        var button = Node("button").AddComponent<Button>();
        var calls = 0;
        button.OnClick.RegisterOnce(() => calls++);
        // The first raise runs the listener and takes it off, so the second finds nothing to call
        // and the count ends at 0.
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(1, calls);
        Assert.Equal(0, button.OnClick.ListenerCount);

        ExtensionMethods.AddListener(null, () => calls++);
        button.AddListener(null);
        // The delegate is kept in a variable so that RemoveListener gets the same one that was
        // added.
        Action listener = () => calls += 10;
        button.AddListener(listener);
        button.OnClick.Invoke();
        button.RemoveListener(listener);
        button.OnClick.Invoke();
        // The 1 from the once listener plus 10 from a single raise; neither the null button nor
        // the raise after removal adds anything.
        Assert.Equal(11, calls);
    }

    /// <summary>
    /// Closes the generic dictionary over int and string for the JSON test, and names the converter
    /// factory on the type itself.
    /// </summary>
    [System.Text.Json.Serialization.JsonConverter(typeof(SerializedDictionaryConverterFactory))]
    public sealed class PoolHolderNames : SerializedDictionary<int, string>;
}
