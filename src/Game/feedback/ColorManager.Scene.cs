using Slingsong.Engine;

namespace Slingsong.Game.Feedback;

// The colour manager as the level scene creates it, with its shared materials.
public sealed partial class ColorManager
{
    /// <summary>Names of the shared materials in the engine's <see cref="MaterialLibrary"/>.</summary>
    public const string SkyMaterialName = "sky", GroundMaterialName = "defaultGround";

    /// <summary>The engine's shared materials, made on first use.</summary>
    public static MaterialLibrary Materials(Runtime runtime)
    {
        var library = runtime.Services.Get<MaterialLibrary>();
        if (library is null)
        {
            library = new MaterialLibrary();
            runtime.Services.Set(library);
        }
        return library;
    }

    /// <summary>The material plain platforms are drawn with; bind each with a <see cref="MaterialTint"/>.</summary>
    public static Material GroundMaterial(Runtime runtime) => Materials(runtime).GetOrCreate(GroundMaterialName);

    public static Material SkyMaterial(Runtime runtime) => Materials(runtime).GetOrCreate(SkyMaterialName);

    /// <summary>
    /// Binds <paramref name="sky"/> to the sky material and creates the colour
    /// manager with the shipped themes. Its creation paints both materials; the
    /// sky and bound platforms copy the colours before the first picture.
    /// </summary>
    public static ColorManager Create(Runtime runtime, GradientBackground sky)
    {
        var skyMaterial = SkyMaterial(runtime);
        var binding = sky.GetBehaviour<SkyMaterialBinding>() ?? sky.SceneObject.AddBehaviour<SkyMaterialBinding>();
        binding.material = skyMaterial;
        binding.background = sky;

        ColorManager manager = null!;
        runtime.Assemble(() =>
        {
            manager = runtime.CreateObject("ColorManager").AddBehaviour<ColorManager>();
            manager.skyMaterial = skyMaterial;
            manager.defaultGroundMat = GroundMaterial(runtime);
            manager.colors = ColorsSTO.For(runtime);
        });
        return manager;
    }
}
