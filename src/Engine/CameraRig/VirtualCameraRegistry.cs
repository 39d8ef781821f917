namespace Slingsong.Engine.CameraRig;

/// <summary>The enabled virtual cameras of one engine, in the order they were enabled.
/// Kept on <see cref="Runtime.Services"/> so engines side by side never share one.</summary>
internal sealed class VirtualCameraRegistry
{
    public readonly List<VirtualCamera> Enabled = new();

    public static VirtualCameraRegistry Of(Runtime runtime)
    {
        var r = runtime.Services.Get<VirtualCameraRegistry>();
        if (r is null)
        {
            r = new VirtualCameraRegistry();
            runtime.Services.Set(r);
        }
        return r;
    }
}
