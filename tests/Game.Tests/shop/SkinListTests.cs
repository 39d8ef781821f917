/*
 * Checks how the ball skin catalogue is read, repaired and searched, and how a skin's open flag is
 * kept in the store. Apart from the two lookup tests, which build a list in memory, each test
 * opens a GameFixture and works against its runtime, store and captured log. The tests of bad
 * input look at two results together: the lines logged and the skins still offered. In those cases
 * parsing returns a list rather than throwing, and the default skin is its first entry.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;

namespace Slingsong.Game.Tests.Shop;

public sealed class SkinListTests
{
    /// <summary>
    /// The spelling is part of the key. Lookup is exact, and a test below asserts that
    /// "Default_Ball_Skin" finds nothing, so this must match the catalogue and the store letter for
    /// letter.
    /// </summary>
    private const string Default = "Defualt_Ball_Skin";

    /// <summary>
    /// Names each skin after its position ("#0", "#1"), so that two skins with the same key can
    /// still be told apart. Only key and name are set.
    /// </summary>
    private static SkinList Catalogue(params string[] keys) =>
        new() { skins = keys.Select((k, i) => new Skin { key = k, skinName = $"#{i}" }).ToArray() };

    [Fact]
    public void The_shipped_catalogue_has_at_least_twelve_skins_with_the_default_first_and_every_part_painted()
    {
        using var f = new GameFixture();
        var list = SkinList.Load(f.Runtime, SkinList.DefaultFile);

        Assert.Empty(f.ErrorsAndWarnings);
        Assert.True(list.skins.Length >= 12, $"only {list.skins.Length} skins");
        Assert.Equal(Default, list.skins[0].key);
        // Equal counts before and after Distinct mean that no key occurs twice; a repeated key
        // would leave its second skin out of reach of GetSkin.
        Assert.Equal(list.skins.Length, list.skins.Select(s => s.key).Distinct().Count());
        foreach (var skin in list.skins)
        {
            Assert.False(string.IsNullOrWhiteSpace(skin.skinName));
            Assert.NotNull(skin.icon);
            Assert.NotNull(skin.glow);
            var model = Assert.IsType<SceneObject>(skin.model);
            Assert.True(model.IsTemplate);
            var body = model.GetBehaviour<SpriteRenderer>()!;
            Assert.Equal(new Vector2(0.7f, 0.7f), body.DrawSize);
        }
    }

    [Fact]
    public void Every_shipped_skin_looks_different()
    {
        using var f = new GameFixture();
        var list = SkinList.Load(f.Runtime, SkinList.DefaultFile);
        // Hashes the pixel bytes rather than comparing texture ids, because two skins could have
        // separate textures with the same picture. The hex string gives Distinct a value to
        // compare, where byte arrays would compare by reference.
        var pictures = list.skins.Select(s => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            f.Runtime.Textures.Get(s.model!.GetBehaviour<SpriteRenderer>()!.sprite!.TextureId)!.Pixels))).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    [Fact]
    public void A_ball_picture_is_a_clean_disc_opaque_in_the_middle_and_clear_in_the_corners()
    {
        using var f = new GameFixture();
        var list = SkinList.Load(f.Runtime, SkinList.DefaultFile);
        foreach (var skin in list.skins)
        {
            var t = f.Runtime.Textures.Get(skin.model!.GetBehaviour<SpriteRenderer>()!.sprite!.TextureId)!;
            // Pixels are four bytes each, row after row, with alpha as the fourth. In a texture 64
            // wide, (1, 1) is pixel 65, so its alpha is byte 65 * 4 + 3 = 263.
            int Alpha(int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];
            Assert.Equal(255, Alpha(t.Width / 2, t.Height / 2));
            // Row 6 at the middle column must already be opaque, so the disc has to reach almost
            // to the edge of the texture.
            Assert.Equal(255, Alpha(t.Width / 2, 6));
            Assert.Equal(0, Alpha(1, 1));
            Assert.Equal(0, Alpha(t.Width - 2, t.Height - 2));
        }
    }

    [Fact]
    public void Lookup_is_by_exact_key_and_a_missing_key_finds_nothing()
    {
        var list = Catalogue(Default, "Galaxy_Ball_Skin");
        Assert.Same(list.skins[1], list.GetSkin("Galaxy_Ball_Skin"));
        // Other case, a trailing space and the corrected spelling all miss: the key is neither
        // trimmed nor folded before it is compared.
        Assert.Null(list.GetSkin("galaxy_ball_skin"));
        Assert.Null(list.GetSkin("Galaxy_Ball_Skin "));
        Assert.Null(list.GetSkin("Default_Ball_Skin"));
        Assert.Null(list.GetModel("nope"));
    }

    [Fact]
    public void Of_two_skins_with_one_key_the_first_is_found()
    {
        // The names become "#0", "#1" and "#2", so finding "#0" shows that the search stops at the
        // first "A" and not the last.
        var list = Catalogue("A", "B", "A");
        Assert.Equal("#0", list.GetSkin("A")!.skinName);
    }

    [Fact]
    public void With_nothing_stored_the_selected_skin_is_the_default_one()
    {
        using var f = new GameFixture();
        var list = SkinList.For(f.Runtime);
        var selected = f.Store.GetString(StoreKeys.SelectedSkinKey, StoreKeys.DefaultSkinKey);
        Assert.Same(list.skins[0], list.GetSkin(selected));
        Assert.Same(list.skins[0].model, list.GetModel(selected));
        // A second call for the same runtime returns the same list, so skins and models can be
        // compared by reference, as the lines above do.
        Assert.Same(list, SkinList.For(f.Runtime));
    }

    [Fact]
    public void The_open_flag_is_the_stored_integer_under_the_key_and_only_1_opens()
    {
        using var f = new GameFixture();
        // The skin is handed no store, yet IsOpen reads and writes the fixture's, so the fixture
        // has to exist before the flag is touched.
        var skin = new Skin { key = "Neon_Ball_Skin" };
        Assert.False(skin.IsOpen);

        skin.IsOpen = true;
        // The fallback of -1 tells a stored value from a missing one; with a fallback of 0, the
        // same check after closing would pass even if nothing had been written.
        Assert.Equal(1, f.Store.GetInt("Neon_Ball_Skin", -1));
        Assert.True(skin.IsOpen);

        skin.IsOpen = false;
        Assert.Equal(0, f.Store.GetInt("Neon_Ball_Skin", -1));
        Assert.False(skin.IsOpen);

        f.Store.SetInt("Neon_Ball_Skin", 2);
        Assert.False(skin.IsOpen);
    }

    [Fact]
    public void The_default_skin_is_open_on_a_fresh_install_and_a_stored_0_locks_it_like_any_other()
    {
        using var f = new GameFixture();
        var list = SkinList.For(f.Runtime);
        Assert.True(list.GetSkin(Default)!.IsOpen);
        Assert.All(list.skins.Skip(1), s => Assert.False(s.IsOpen, s.key));
        // The default skin is open without an entry in the store, so its openness comes from the
        // fallback when reading. Once a 0 is stored, as below, that value wins.
        Assert.False(f.Store.HasKey(Default));

        list.GetSkin(Default)!.IsOpen = false;
        Assert.False(list.GetSkin(Default)!.IsOpen);
    }

    [Fact]
    public void Keys_that_would_overwrite_progress_are_refused_one_line_each_and_the_rest_is_kept()
    {
        using var f = new GameFixture();
        var list = SkinList.Parse(f.Runtime, SkinList.DataFileName, $$"""
            { "skins": [
              { "key": "{{Default}}", "look": "Glossy" },
              { "key": "level", "look": "Coin" },
              { "key": "", "look": "Ice" },
              { "key": "diamonds", "look": "Neon" },
              { "key": "Neon_adViewedTimes", "look": "Neon" },
              { "key": "Level", "look": "Eye" }
            ] }
            """);
        // "Level" stays while "level" is refused, so the check against reserved keys is
        // case-sensitive.
        Assert.Equal([Default, "Level"], list.skins.Select(s => s.key));
        var lines = f.ErrorsAndWarnings.ToList();
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Contains(SkinList.DataFileName, l));
        // The index in a message is the position in the file, not in the list that is kept:
        // "Level" is skins[5] in the file but ends up as skins[1].
        Assert.Contains(lines, l => l.Contains("skins[1].key") && l.Contains("\"level\""));
        Assert.Contains(lines, l => l.Contains("skins[2].key") && l.Contains("empty"));
        Assert.Contains(lines, l => l.Contains("skins[3].key") && l.Contains("\"diamonds\""));
        Assert.Contains(lines, l => l.Contains("skins[4].key") && l.Contains("_adViewedTimes"));
    }

    /// <summary>
    /// Each row pairs a catalogue with text its log line must contain. The first is cut off before
    /// its closing brackets, so it is reported by line; the others are valid JSON with a missing,
    /// unknown or wrong value, an empty list, or a root that is no object.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ \"skins\": [ { \"key\": \"A\", \"look\": \"Glossy\" } ", "line" },
        { "{ \"skins\": [ { \"look\": \"Glossy\" } ] }", "skins[0].key" },
        { "{ \"skins\": [ { \"key\": \"A\", \"look\": \"Cube\" } ] }", "skins[0].look" },
        { "{ \"skins\": [ { \"key\": \"A\", \"look\": \"Glossy\", \"primary\": \"red\" } ] }", "skins[0].primary" },
        { "{ \"skins\": [ { \"key\": \"A\", \"look\": \"Glossy\", \"price\": 5 } ] }", "skins[0].price" },
        { "{ \"skins\": [] }", "skins" },
        { "[]", "skins.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_catalogue_file_is_one_log_line_naming_file_and_field_and_the_default_skin_alone_is_offered(string json, string where)
    {
        using var f = new GameFixture();
        var list = SkinList.Parse(f.Runtime, SkinList.DataFileName, json);

        // Single also fails on a second line, so one fault may not set off further messages while
        // the default skin is put in place.
        var line = Assert.Single(f.ErrorsAndWarnings);
        Assert.Contains(SkinList.DataFileName, line);
        Assert.Contains(where, line);
        var only = Assert.Single(list.skins);
        Assert.Equal(Default, only.key);
        Assert.NotNull(only.model);
    }

    [Fact]
    public void A_missing_catalogue_file_is_one_log_line_and_the_default_skin()
    {
        using var f = new GameFixture();
        var list = SkinList.Load(f.Runtime, "/nowhere/skins.json");
        Assert.Contains(SkinList.DataFileName, Assert.Single(f.ErrorsAndWarnings));
        Assert.Equal(Default, Assert.Single(list.skins).key);
    }

    [Fact]
    public void A_catalogue_without_the_default_key_gets_the_default_skin_put_first_with_a_warning()
    {
        using var f = new GameFixture();
        var list = SkinList.Parse(f.Runtime, SkinList.DataFileName,
            "{ \"skins\": [ { \"key\": \"A\", \"look\": \"Coin\" }, { \"key\": \"B\", \"look\": \"Neon\", \"skinName\": \"Bee\" } ] }");
        Assert.Contains(Default, Assert.Single(f.ErrorsAndWarnings));
        Assert.Equal([Default, "A", "B"], list.skins.Select(s => s.key));
        // A has no skinName in the file, so its key serves as the name; B keeps the name it was
        // given.
        Assert.Equal("A", list.skins[1].skinName);
        Assert.Equal("Bee", list.skins[2].skinName);
    }

    [Fact]
    public void Keys_used_twice_are_a_warning_and_the_first_of_them_is_found()
    {
        using var f = new GameFixture();
        var list = SkinList.Parse(f.Runtime, SkinList.DataFileName,
            $"{{ \"skins\": [ {{ \"key\": \"{Default}\", \"look\": \"Glossy\" }}, {{ \"key\": \"A\", \"look\": \"Coin\", \"skinName\": \"first\" }}, {{ \"key\": \"A\", \"look\": \"Ice\" }} ] }}");
        Assert.Contains("\"A\"", Assert.Single(f.ErrorsAndWarnings));
        Assert.Equal("first", list.GetSkin("A")!.skinName);
        // Unlike a refused key, a repeated one stays in the list with its own picture. Only
        // GetSkin passes over it.
        Assert.NotEqual(list.skins[1].icon!.TextureId, list.skins[2].icon!.TextureId);
    }
}
