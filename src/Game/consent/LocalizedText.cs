using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Corvid.Consent;

/// <summary>
/// Gives the label on its object the text of <see cref="code"/> in the player's
/// language, and again whenever the language changes. Designer data names the
/// code beside the label: <c>{ "type": "LocalizedText", "code": "MENU_PLAY" }</c>.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string code = "";

    private UiText? _label;

    protected override void Awake()
    {
        _label = GetBehaviour<UiText>();
        if (_label is null)
        {
            Runtime.Log.Error($"'{SceneObject.Name}' has a text code ({code}) but no label to show it");
            return;
        }
        Refresh();
        LanguageListeners.For(Runtime).Changed += Refresh;
    }

    protected override void OnDestroy()
    {
        if (_label is not null) LanguageListeners.For(Runtime).Changed -= Refresh;
    }

    private void Refresh()
    {
        if (_label is not null && code.Length > 0) _label.text = LocalizationManager.GetMessage(code);
    }
}
