using SkiaSharp;

namespace Slingsong.Game.Art;

/// <summary>The painted looks a skin can wear; designer data names them as written here.</summary>
public enum SkinLook
{
    Glossy,
    Striped,
    EightBall,
    Smiley,
    Planet,
    Watermelon,
    Soccer,
    Basketball,
    Tennis,
    Eye,
    Ember,
    Ice,
    Galaxy,
    Coin,
    Neon,
}

/// <summary>
/// The three colours a look is painted with. What each one colours depends on
/// the look (the eye's iris is its primary, the planet's ring its accent);
/// <see cref="For"/> gives every look colours that work unchanged.
/// </summary>
public readonly record struct SkinPalette(SKColor Primary, SKColor Secondary, SKColor Accent)
{
    public static SkinPalette For(SkinLook look) => look switch
    {
        SkinLook.Glossy => Of("#FF6B6B", "#C2304A", "#FFD3C9"),
        SkinLook.Striped => Of("#FFFFFF", "#FF5C8A", "#FFC2D4"),
        SkinLook.EightBall => Of("#1B1D24", "#FFFFFF", "#1B1D24"),
        SkinLook.Smiley => Of("#FFD23F", "#3B2A1A", "#FF8A80"),
        SkinLook.Planet => Of("#F2B36D", "#C8773E", "#E9DCC0"),
        SkinLook.Watermelon => Of("#7CCB5B", "#2E7D32", "#C5E8A8"),
        SkinLook.Soccer => Of("#FFFFFF", "#1E1E24", "#B9BEC9"),
        SkinLook.Basketball => Of("#F2762E", "#2A1A12", "#FFA561"),
        SkinLook.Tennis => Of("#D7F24A", "#FFFFFF", "#B5CF2E"),
        SkinLook.Eye => Of("#2F9BD8", "#FFFFFF", "#E85D5D"),
        SkinLook.Ember => Of("#FFE36E", "#FF7A1A", "#B3180E"),
        SkinLook.Ice => Of("#BFF1FF", "#6CC9F0", "#FFFFFF"),
        SkinLook.Galaxy => Of("#1A1446", "#B14DFF", "#FF7AC8"),
        SkinLook.Coin => Of("#FFD65A", "#C98A12", "#FFF3B8"),
        SkinLook.Neon => Of("#15132B", "#2CF6FF", "#FF3DDB"),
        _ => Of("#FFFFFF", "#999999", "#FFFFFF"),
    };

    private static SkinPalette Of(string primary, string secondary, string accent) =>
        new(SKColor.Parse(primary), SKColor.Parse(secondary), SKColor.Parse(accent));
}
