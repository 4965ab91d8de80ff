/*
 * Holds the sound files and SoundLibrary to each other from both sides: each WAV in the output
 * folder must be one the game names, and each name must have its file. The committed clips are
 * also checked for length, loudness and total size. The last test damages a copy of the folder to
 * see how loading copes.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Audio;

public sealed class SoundLibraryTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Resources", SoundLibrary.Folder);

    public static TheoryData<string> CommittedClips()
    {
        var data = new TheoryData<string>();
        // Gives one test row per file, named without its extension as in SoundLibrary.FileNames.
        // Ordinal sorting keeps the row order the same on every machine and culture.
        foreach (var file in Directory.GetFiles(Folder, "*.wav").Order(StringComparer.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(CommittedClips))]
    public void Every_committed_clip_decodes_is_played_by_the_game_and_stays_within_full_scale(string name)
    {
        var clip = WavReader.Load(Path.Combine(Folder, name + ".wav"));
        Assert.Contains(name, SoundLibrary.FileNames);
        Assert.True(clip.Length > 0.02f, $"{name} lasts {clip.Length} s");
        var peak = 0;
        // Widening to int first lets a sample of -32768 count as 32768; Math.Abs on a short would
        // throw for it.
        foreach (var sample in clip.Samples) peak = Math.Max(peak, Math.Abs((int)sample));
        // Integer division makes the allowed peak 6553 to 26213, so a clip can be neither nearly
        // silent nor close to clipping.
        Assert.InRange(peak, short.MaxValue / 5, short.MaxValue * 4 / 5);
    }

    [Fact]
    public void Every_clip_the_game_names_is_committed_the_music_loops_are_long_and_all_fit_in_three_megabytes()
    {
        var library = SoundLibrary.Load(Folder);
        Assert.Empty(library.Missing);
        Assert.All(Enum.GetValues<eMusic>(), music => Assert.True(library[music].Length > 10f, $"{music} is a short loop"));
        var bytes = Directory.GetFiles(Folder).Sum(file => new FileInfo(file).Length);
        Assert.True(bytes < 3_000_000, $"the sounds take {bytes} bytes");
    }

    [Fact]
    public void A_missing_or_broken_file_stands_as_a_silent_clip_and_is_reported()
    {
        var folder = Directory.CreateDirectory(TestFolders.New()).FullName;
        try
        {
            // Works on a copy, so the damage below never touches the clips the other tests read.
            foreach (var file in Directory.GetFiles(Folder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            File.Delete(Path.Combine(folder, SoundLibrary.FileName(eSFX.Win) + ".wav"));
            File.WriteAllText(Path.Combine(folder, SoundLibrary.FileName(eMusic.Menu) + ".wav"), "not a sound");

            var library = SoundLibrary.Load(folder);
            // Both kinds of failure, an absent file and one that is not a WAV, are reported in the
            // same list, the effect before the music.
            Assert.Equal([SoundLibrary.FileName(eSFX.Win), SoundLibrary.FileName(eMusic.Menu)], library.Missing);
            Assert.Equal(1, library[eSFX.Win].FrameCount);
            Assert.Equal(1, library[eMusic.Menu].FrameCount);
            Assert.True(library[eSFX.Lose].Length > 0.5f);
        }
        finally
        {
            TestFolders.Remove(folder);
        }
    }
}
