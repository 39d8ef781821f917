using System.Numerics;
using System.Text;
using Corvid.Consent;
using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Platform;
using Slingsong.Fuzz;
using Slingsong.Game.Art;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;
using Slingsong.Game.Shop;

namespace Slingsong.Game.Tests;

/// <summary>
/// Every file the game reads, damaged a fixed number of times from a fixed seed:
/// each damaged file is either read, within its limits, or refused with one
/// <see cref="DataError"/> naming it; nothing else ever escapes. Designer data
/// that still loads must also build and run: the fault that shows a frame later
/// is the one these catch; a damaged language file is left out with its problem.
/// (The settings file and the WAV clips have theirs in the engine's tests, the
/// replays in the tools' tests.)
/// </summary>
public sealed class FileReaderFuzzTests
{
    private const int Mutations = 1500;
    private const int TemplateMutations = 150;

    private static string Data(string relative) => Path.Combine(LevelContent.DefaultFolder, relative);

    /// <summary>A reader: its name in errors, a sample of the file, and what reading it means.</summary>
    public sealed record Reader(string File, Func<byte[]> Sample, Action<DataNode> Read);

    public static TheoryData<string> Readers => new(ReaderTable.Keys);

    private static readonly Lazy<TemplateLibrary> Templates = new(() =>
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        return LevelContent.Load(runtime).Templates;
    });

    private static readonly Dictionary<string, Reader> ReaderTable = new()
    {
        ["catalogue"] = new(LevelContent.CatalogueFile, () => File.ReadAllBytes(Data(LevelContent.CatalogueFile)),
            node => LevelData.ReadCatalogue(node, Templates.Value)),
        ["generator"] = new(LevelContent.GeneratorFile, () => File.ReadAllBytes(Data(LevelContent.GeneratorFile)),
            node => LevelData.ReadGenerator(node, Templates.Value)),
        ["themes"] = new(ColorsSTO.DataFileName, () => File.ReadAllBytes(ColorsSTO.DefaultFile), node => ColorsSTO.Parse(node)),
        ["skins"] = new(SkinList.DataFileName, () => File.ReadAllBytes(SkinList.DefaultFile), node => SkinList.ReadDefinitions(node)),
        ["pitches"] = new(NotePitches.DataFileName, () => File.ReadAllBytes(NotePitches.DefaultFile), node => NotePitches.Parse(node)),
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_damaged_file_is_read_within_its_limits_or_refused_with_one_data_error(string name)
    {
        var reader = ReaderTable[name];
        var sample = reader.Sample();
        reader.Read(DataFile.Parse(reader.File, sample));
        // A seed of the reader's own, the same on every run and machine.
        var mutator = new Mutator(name.Aggregate(1517, (h, c) => unchecked(h * 31 + c)));

        for (var i = 0; i < Mutations; i++)
        {
            var bytes = mutator.Mutate(sample);
            try
            {
                reader.Read(DataFile.Parse(reader.File, bytes));
            }
            catch (DataError e)
            {
                Assert.StartsWith(reader.File + ": ", e.Message);
                Assert.DoesNotContain('\n', e.Message);
            }
            catch (Exception e)
            {
                Assert.Fail($"{name}, case {i}: {e.GetType().Name}: {e.Message}\n{Encoding.UTF8.GetString(bytes)}");
            }
        }
    }

    [Fact]
    public void A_damaged_language_file_is_read_or_left_out_with_its_problem()
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-fuzz-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "Localization"));
        var resources = new AppResources(folder);
        var sample = File.ReadAllBytes(AppResources.Shipped.PathOf("Localization/fr"));
        var mutator = new Mutator(1519);
        try
        {
            for (var i = 0; i < Mutations; i++)
            {
                File.WriteAllBytes(resources.PathOf("Localization/fr"), mutator.Mutate(sample));
                var text = resources.LoadText("Localization/fr", out var problem);
                if (text is null)
                {
                    Assert.NotNull(problem);
                    Assert.DoesNotContain('\n', problem);
                    continue;
                }
                var messages = LocalizationManager.IdiomData.ParseFile(text);
                Assert.InRange(messages.Count, 0, text.Count(c => c == '\n') + 1);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Damaged_templates_are_refused_or_build_spawn_and_run_a_frame()
    {
        var folder = Data(LevelContent.TemplatesFolder);
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal)
            .Select(f => (Name: $"{LevelContent.TemplatesFolder}/{Path.GetFileName(f)}", Bytes: File.ReadAllBytes(f))).ToArray();
        using var runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        var sprites = GameArt.Paint(runtime.Textures);
        var mutator = new Mutator(1517);
        var built = 0;

        for (var i = 0; i < TemplateMutations; i++)
        {
            var damaged = i % files.Length;
            var bytes = mutator.Mutate(files[damaged].Bytes);
            TemplateLibrary library;
            try
            {
                var loader = new TemplateLoader(runtime, LevelContent.GameTypes(), sprites);
                for (var f = 0; f < files.Length; f++) loader.Add(DataFile.Parse(files[f].Name, f == damaged ? bytes : files[f].Bytes));
                library = loader.Build();
            }
            catch (DataError e)
            {
                Assert.DoesNotContain('\n', e.Message);
                continue;
            }

            // What loaded must also come alive: every template spawned, a frame of physics and drawing.
            var error = Record.Exception(() =>
            {
                runtime.Assemble(() =>
                {
                    foreach (var t in library.Names) runtime.Spawn(library[t], new Vector3(0f, 10f, 0f), Quaternion.Identity);
                });
                runtime.RunFrame(1f / 60f, new Slingsong.Engine.Rendering.DrawList());
            });
            Assert.True(error is null, $"case {i}, {files[damaged].Name}: {error}\n{Encoding.UTF8.GetString(bytes)}");
            foreach (var o in runtime.Objects.ToList()) o.Destroy();
            runtime.RunFrame(1f / 60f);
            built++;
        }
        // Enough damaged files still load for the spawning and the frame to be tried in earnest.
        Assert.InRange(built, TemplateMutations / 10, TemplateMutations);
    }
}
