/*
 * Feeds damaged variants of one sample settings file first to SettingsFile.Parse in memory, then
 * to SettingsStore.Open on a real folder. Both tests draw their bytes from a Mutator with a
 * constant seed, and a failure message gives the index of the case that broke. The disk test takes
 * the log as the sign of damage: a log line must come with exactly one aside copy equal to the
 * input, and a silent log with none.
 */
using System.Text;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Tests.Diagnostics;
using Slingsong.Fuzz;

namespace Slingsong.Engine.Tests.Storage;

/// <summary>
/// Damaged settings files, a fixed few thousand of them from a fixed seed: the
/// reader never throws, and the store opened on one never throws, keeps every
/// damaged original whole beside it, and says what was wrong in one short line.
/// </summary>
public sealed class SettingsFuzzTests
{
    private const int Seed = 1515;
    private const int Mutations = 3000;
    private const int OpenedOnDisk = 300;

    private static readonly byte[] Sample = Encoding.UTF8.GetBytes("""
        {
          "SelectedSkinKey": "Defualt_Ball_Skin",
          "ads-consent": 1,
          "backGround": 1,
          "color": 3,
          "diamonds": 120,
          "dot": 5,
          "first_boot": 1,
          "level": 42,
          "record": 98765,
          "sound": 0,
          "Ключ 🎵": "ünïcødé"
        }
        """);

    [Fact]
    public void No_damaged_file_makes_the_reader_throw()
    {
        var mutator = new Mutator(Seed);
        for (var i = 0; i < Mutations; i++)
        {
            var bytes = mutator.Mutate(Sample);
            var contents = Record.Exception(() => SettingsFile.Parse(bytes));
            Assert.True(contents is null, $"case {i}: {contents}");
        }
    }

    [Fact]
    public void The_store_opens_on_any_damaged_file_and_keeps_the_original()
    {
        // Seeded with 1516 rather than 1515, so this test does not simply replay the first 300
        // inputs of the parser test.
        var mutator = new Mutator(Seed + 1);
        var clock = new FixedClock(new DateTime(2026, 3, 14, 13, 5, 9));
        for (var i = 0; i < OpenedOnDisk; i++)
        {
            var bytes = mutator.Mutate(Sample);
            // Folder and log are new for each case, so the names and log lines checked below can
            // only come from this input.
            using var folder = new TempFolder();
            using var log = new Log(console: TextWriter.Null);
            File.WriteAllBytes(folder.File(DataFolder.SettingsFileName), bytes);

            var store = SettingsStore.Open(folder.Path, log, clock);
            // The sample holds level 42, so reading back 43 proves that this save reached the disk
            // and that no old entry was read instead.
            store.SetInt("level", 43);

            Assert.Equal(43, SettingsStore.Open(folder.Path, log, clock).GetInt("level"));
            var asides = folder.Names().Where(n => n.Contains(".corrupt-", StringComparison.Ordinal)).ToList();
            if (log.Recent.Count > 0)
            {
                var aside = Assert.Single(asides);
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(folder.File(aside))), $"case {i}: the aside copy differs from the damaged file");
            }
            else
            {
                Assert.Empty(asides);
            }
            foreach (var line in log.Recent)
            {
                Assert.DoesNotContain('\n', line.Message);
                Assert.True(line.Message.Length < 2500, $"case {i}: a log line of {line.Message.Length} characters");
            }
        }
    }
}
