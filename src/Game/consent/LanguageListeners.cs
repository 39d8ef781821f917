using Slingsong.Engine;

namespace Corvid.Consent;

/// <summary>
/// One engine's hearing of <see cref="LocalizationManager.LanguageChanged"/>: the engine's labels listen here,
/// and this listens to the process-wide event until the engine is disposed. Were the labels on the static event
/// themselves, a disposed engine's labels (and through them the whole engine) would stay reachable for as long as
/// the process runs: the bot builds an engine for every try.
/// </summary>
internal sealed class LanguageListeners : IDisposable
{
    private LanguageListeners() => LocalizationManager.LanguageChanged += Raise;

    /// <summary>Raised after the language changed, on the thread that changed it.</summary>
    public event Action? Changed;

    public static LanguageListeners For(Runtime runtime)
    {
        var listeners = runtime.Services.Get<LanguageListeners>();
        if (listeners is null)
        {
            listeners = runtime.DisposeWithEngine(new LanguageListeners());
            runtime.Services.Set(listeners);
        }
        return listeners;
    }

    private void Raise() => Changed?.Invoke();

    public void Dispose() => LocalizationManager.LanguageChanged -= Raise;
}
