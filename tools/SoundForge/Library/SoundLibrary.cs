using System.Text.Json;
using Slingsong.Engine.Audio;

namespace Slingsong.SoundForge.Library;

/// <summary>
/// Every sound of the game and where it goes: one folder per sound list, clips named by their
/// two-digit index, the music beside them, and the intended pitch of every note clip in pitches.json.
/// </summary>
internal static class SoundLibrary
{
    public const string PitchFileName = "pitches.json";

    public static IReadOnlyList<SoundSet> BuildSets()
    {
        var makers = new List<Func<SoundSet>>
        {
            GameOverClips.Set,
            VictoryClips.Set,
            PoisonClips.Set,
            ElectricClips.Set,
            HammerClips.Set,
            SuperNoteClips.Set,
        };
        var notes = NoteClips.Sets().ToList();
        var effects = makers.AsParallel().AsOrdered().Select(make => make()).ToList();
        return [.. notes, .. effects];
    }

    /// <summary>Writes every clip under <paramref name="root"/>, replacing what a previous run left there.</summary>
    /// <returns>The files written, relative to the root.</returns>
    public static IReadOnlyList<string> WriteAll(string root)
    {
        var written = new List<string>();
        var sets = BuildSets();
        foreach (var set in sets)
        {
            var folder = Path.Combine(root, set.Folder);
            if (Directory.Exists(folder))
            {
                foreach (var stale in Directory.GetFiles(folder, "*.wav"))
                    File.Delete(stale);
            }

            for (var i = 0; i < set.Clips.Count; i++)
            {
                var relative = ClipPath(set.Folder, i);
                WavFile.Write(Path.Combine(root, relative), set.Clips[i]);
                written.Add(relative);
            }
        }

        var music = MusicTrack.FileName + ".wav";
        WavFile.Write(Path.Combine(root, music), MusicTrack.Render());
        written.Add(music);

        File.WriteAllBytes(Path.Combine(root, PitchFileName), PitchJson(sets));
        written.Add(PitchFileName);
        return written;
    }

    public static string ClipPath(string folder, int index) => Path.Combine(folder, $"{index:00}.wav");

    private static byte[] PitchJson(IEnumerable<SoundSet> sets)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var set in sets.Where(s => s.PitchesHz is not null))
            {
                json.WriteStartArray(set.Folder);
                foreach (var hz in set.PitchesHz!)
                    json.WriteNumberValue(Math.Round(hz, 3));
                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
