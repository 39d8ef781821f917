/*
 * Checks that SetInts treats its pairs as one change: either all of them are stored, or a bad key
 * leaves both memory and file as they were. A second store opened on the same folder plays the
 * part of a restart and shows what was saved.
 */
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;

namespace Slingsong.Engine.Tests.Storage;

/// <summary>Several integers written as one change (a purchase: the balance and what it bought).</summary>
public sealed class SettingsStoreManyTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new(console: TextWriter.Null);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private SettingsStore Open() => SettingsStore.Open(_folder.Path, _log);

    [Fact]
    public void All_the_values_survive_a_restart_beside_the_ones_already_there()
    {
        var store = Open();
        store.SetString("SelectedSkinKey", "Candy");
        store.SetInt("diamonds", 80);
        // Lowers an existing value and adds two new keys; SelectedSkinKey is not in the list and
        // must be kept.
        store.SetInts(("diamonds", 30), ("Candy", 1), ("level", 4));

        var reopened = Open();
        Assert.Equal(30, reopened.GetInt("diamonds"));
        Assert.Equal(1, reopened.GetInt("Candy"));
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Equal("Candy", reopened.GetString("SelectedSkinKey"));
        Assert.Equal([DataFolder.SettingsFileName], _folder.Names());
    }

    [Fact]
    public void A_key_no_file_could_hold_refuses_the_whole_change()
    {
        var store = Open();
        store.SetInt("diamonds", 80);
        // The valid pair comes first, so storing pairs one by one would have set diamonds to 30
        // before reaching the lone surrogate. Every key has to be checked before the first is
        // stored.
        Assert.Throws<ArgumentException>(() => store.SetInts(("diamonds", 30), ("bad\uD800", 1)));
        Assert.Equal(80, store.GetInt("diamonds"));
        Assert.Equal(80, Open().GetInt("diamonds"));
    }

    [Fact]
    public void A_string_key_becomes_an_integer_and_the_last_of_a_repeated_key_wins()
    {
        var store = Open();
        store.SetString("Candy", "text");
        store.SetInts(("Candy", 1), ("dot", 2), ("dot", 3));
        var reopened = Open();
        // If the old string had stayed, GetInt would return the default of -1.
        Assert.Equal(1, reopened.GetInt("Candy", -1));
        Assert.Equal(3, reopened.GetInt("dot"));
    }
}
