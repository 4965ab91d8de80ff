using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Ads;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

/// <summary>
/// A new world starts from clean class-wide state: every mutable static field of the engine, the ad layer and the
/// game is either put back by a new world (its class registers a reset with <see cref="StaticState"/>) or named
/// below as process-wide, with the reason it may outlive a world. A field added without either fails here.
/// </summary>
public sealed class StaticStateTests
{
    private static readonly Assembly[] Checked = [typeof(World).Assembly, typeof(AdService).Assembly, typeof(Singleton<>).Assembly];

    /// <summary>Fields a new world leaves as they are, by "Type.field" (a static property by its own name).</summary>
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Engine.World.s_current"] = "the current world itself: a new world disposes the last and takes its place",
        ["Engine.EngineObject.s_nextId"] = "object ids are unique across the process, so an id is never reused",
        ["Engine.Log.s_sink"] = "where the process writes its log, chosen by the host or a test's log capture",
        ["Engine.Log.Enabled"] = "the process's logging switch, set by its host",
        ["Engine.Log.MinimumLevel"] = "the process's logging level, set by its host",
        ["Engine.Audio.Backend"] = "the audio device, opened with the window, outlives every world in it",
        ["Engine.AudioClips.s_click"] = "made once from code and never changed, so every world can share it",
        ["Engine.AudioClips.s_chime"] = "made once from code and never changed, so every world can share it",
        ["Engine.AudioClips.s_lose"] = "made once from code and never changed, so every world can share it",
        ["Engine.AudioClips.s_whoosh"] = "made once from code and never changed, so every world can share it",
        ["Engine.AudioClips.s_wheelTick"] = "made once from code and never changed, so every world can share it",
        ["Engine.AtomicFile.s_folderSyncUnavailable"] = "a fact about this machine's file system, learned once",
        ["Engine.VideoPlayer.DefaultDecoder"] = "the process's video decoder (ffmpeg), the same for every world",
        ["RopeDelivery.SoundLibrary.s_loading"] = "the clips are read from disk once per process, before the window opens",
        ["RopeDelivery.ReplayArchive.Folder"] = "process configuration: the program sets it before the first world",
        ["RopeDelivery.BackendSettings.BaseUrl"] = "process configuration: the program sets it before the first world",
        ["RopeDelivery.BackendSettings.Client"] = "process configuration: the program's one connection to the backend",
        ["RopeDelivery.DatabaseSettings.s_rootUrl"] = "process configuration: an address set over the backend's own database pages",
        ["RopeDelivery.WalletSettings.BaseUrl"] = "process configuration: the program sets it before the first world",
        ["RopeDelivery.WalletSettings.ClientId"] = "process configuration of the wallet login",
        ["RopeDelivery.WalletSettings.SchemeRedirectUrl"] = "process configuration of the wallet login",
        ["RopeDelivery.TimeSettings.PublicTimeUrl"] = "process configuration: the program sets it before the first world",
        ["RopeDelivery.TimeSettings.TimePageUrl"] = "process configuration: the program sets it before the first world",
        ["RopeDelivery.TimeSettings.WithdrawCooldown"] = "process configuration from the command line",
        ["RopeDelivery.PlayfabGameController.s_lastSatsText"] = "a cache of the last balance text, recomputed whenever the balance differs",
        ["RopeDelivery.PlayfabGameController.s_lastPendingText"] = "a cache of the last pending-credits text, recomputed whenever the counts differ",
    };

    [Fact]
    public void Every_mutable_static_field_is_reset_by_a_new_world_or_named_as_process_wide()
    {
        var unreset = new List<string>();
        foreach (var (name, field) in MutableStaticFields())
        {
            if (ProcessWide.ContainsKey(name)) continue;
            try
            {
                if (!RestoredByNewWorld(field)) unreset.Add(name);
            }
            catch (Exception exception) when (exception is InvalidOperationException or InvalidCastException or ArgumentException or NotSupportedException)
            {
                // No unlike value could be made for its type: it cannot be shown to be reset, so it is named too.
                unreset.Add($"{name} (no value to plant: {exception.Message})");
            }
        }

        Assert.True(unreset.Count == 0,
            "A new world leaves these as they were: register a reset with StaticState.Register in the class's static constructor, " +
            $"or name the field in {nameof(ProcessWide)} with the reason it outlives a world: {string.Join(", ", unreset)}");
    }

    [Fact]
    public void Every_field_named_as_process_wide_still_exists()
    {
        Assert.Empty(ProcessWide.Keys.Except(MutableStaticFields().Select(f => f.Name)));
    }

    /// <summary>
    /// Plants a value unlike the fresh one, makes a new world and reads the field back; the original value returns
    /// afterwards either way, so a field that is not reset leaves nothing behind for other tests.
    /// </summary>
    private static bool RestoredByNewWorld(FieldInfo field)
    {
        // Headless hosts keep the worlds off the player's data folder.
        using (new HeadlessHost()) { }
        var fresh = field.GetValue(null);
        var planted = Unlike(field.FieldType, fresh);
        try
        {
            field.SetValue(null, planted);
            using (new HeadlessHost()) { }
            var after = field.GetValue(null);
            return field.FieldType.IsValueType ? !Equals(after, planted) : !ReferenceEquals(after, planted);
        }
        finally
        {
            field.SetValue(null, fresh);
        }
    }

    /// <summary>A value of <paramref name="type"/> that is not <paramref name="fresh"/>.</summary>
    private static object? Unlike(Type type, object? fresh)
    {
        if (type == typeof(string)) return "planted " + fresh;
        if (type == typeof(bool)) return !(bool)fresh!;
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(fresh) + 1);
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(fresh) + 1, type);
        // A nullable value is boxed as its value or as null: one is planted for the other.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return fresh is null ? Activator.CreateInstance(underlying) : null;
        if (type.IsValueType)
        {
            // A copy of the fresh value with its first field changed.
            var copy = fresh!;
            var first = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)[0];
            first.SetValue(copy, Unlike(first.FieldType, first.GetValue(copy)));
            return copy;
        }
        if (fresh is not null) return null;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        var concrete = type.IsAbstract || type.IsInterface
            ? Checked.SelectMany(a => a.GetTypes()).First(t => !t.IsAbstract && !t.ContainsGenericParameters && type.IsAssignableFrom(t))
            : type;
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }

    /// <summary>
    /// The non-readonly, non-constant static fields declared in the checked assemblies (a static auto-property by its
    /// backing field), leaving out the compiler's own (lambda caches, state machines). A generic class's fields are
    /// taken on each of its uses as a base class, since each closed class has fields of its own.
    /// </summary>
    private static IEnumerable<(string Name, FieldInfo Field)> MutableStaticFields()
    {
        var types = Checked.SelectMany(a => a.GetTypes()).Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<')).ToList();
        var closed = types.SelectMany(BaseTypes).Where(t => t.IsConstructedGenericType && !t.ContainsGenericParameters && types.Contains(t.GetGenericTypeDefinition()));
        foreach (var type in types.Where(t => !t.IsGenericTypeDefinition).Concat(closed.Distinct()))
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                var name = PropertyName(field.Name);
                if (name is null) continue;
                yield return ($"{(type.IsConstructedGenericType ? type.ToString() : type.FullName)}.{name}", field);
            }
        }
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var current = type.BaseType; current is not null; current = current.BaseType) yield return current;
    }

    // "<Name>k__BackingField" is the static property Name; any other name in angle brackets is the compiler's.
    private static string? PropertyName(string field) =>
        !field.StartsWith('<') ? field : field.EndsWith(">k__BackingField", StringComparison.Ordinal) ? field[1..field.IndexOf('>')] : null;
}
