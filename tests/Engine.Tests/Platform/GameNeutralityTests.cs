using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Engine.Ads;
using Engine.Raylib;

namespace Engine.Tests.Platform;

/// <summary>
/// The engine, its window and its ad layer serve any game: the game's name, studio and variable prefix reach them
/// only through the <see cref="ApplicationIdentity"/> the program passes in, never as text of their own.
/// </summary>
public sealed class GameNeutralityTests
{
    // Compared with the letters of each text alone, in lower case: "Rope Delivery", "rope-delivery", "ROPE_DELIVERY_"
    // and "io.ropedelivery.game" all read "ropedelivery".
    private static readonly string[] GameWords = ["ropedelivery", "velmora"];

    public static TheoryData<string> Assemblies => new()
    {
        typeof(World).Assembly.Location,
        typeof(DesktopHost).Assembly.Location,
        typeof(AdService).Assembly.Location,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_engine_the_window_and_the_ad_layer_hold_no_text_naming_the_game(string assembly)
    {
        var named = TextsOf(assembly).Where(NamesTheGame).Distinct().ToList();

        Assert.True(named.Count == 0, $"{Path.GetFileName(assembly)} names the game: {string.Join(" | ", named)}");
    }

    [Theory]
    [InlineData("Rope Delivery", true)]
    [InlineData("ROPE_DELIVERY_AD_FILL_RATE", true)]
    [InlineData("io.ropedelivery.game:/wallet-login", true)]
    [InlineData("com.velmora.parcelpanic", true)]
    [InlineData("RopeSolver", false)]
    [InlineData("the rope's delivery arc", false)]
    public void A_text_names_the_game_in_any_spelling(string text, bool names)
    {
        Assert.Equal(names, NamesTheGame(text));
    }

    private static bool NamesTheGame(string text)
    {
        var letters = new string([.. text.Where(char.IsAsciiLetter).Select(char.ToLowerInvariant)]);
        return GameWords.Any(word => letters.Contains(word, StringComparison.Ordinal));
    }

    /// <summary>Every text compiled into the assembly: the literals in its code, its constants, and its names (types, members, namespaces).</summary>
    private static IEnumerable<string> TextsOf(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        var metadata = pe.GetMetadataReader();
        var texts = new List<string>();
        if (metadata.GetHeapSize(HeapIndex.UserString) > 1)
        {
            for (var literal = MetadataTokens.UserStringHandle(1); !literal.IsNil; literal = metadata.GetNextHandle(literal))
                texts.Add(metadata.GetUserString(literal));
        }
        if (metadata.GetHeapSize(HeapIndex.String) > 1)
        {
            for (var name = MetadataTokens.StringHandle(1); !name.IsNil; name = metadata.GetNextHandle(name))
                texts.Add(metadata.GetString(name));
        }
        for (var row = 1; row <= metadata.GetTableRowCount(TableIndex.Constant); row++)
        {
            var constant = metadata.GetConstant(MetadataTokens.ConstantHandle(row));
            if (constant.TypeCode != ConstantTypeCode.String) continue;
            var blob = metadata.GetBlobReader(constant.Value);
            texts.Add(blob.ReadUTF16(blob.Length));
        }
        Assert.NotEmpty(texts);
        return texts;
    }
}
