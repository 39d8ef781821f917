using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Corvid.Consent;

/// <summary>A language in the settings' list: named in its own language, and marked while it is the one shown.</summary>
public sealed class LanguageButton : Behaviour
{
    public string language = "";
    public Color chosenColor = Color.White;
    public Color otherColor = Color.White;

    protected override void OnEnable()
    {
        if (GetBehaviourInChildren<UiText>() is { } label) label.text = LocalizationManager.GetMessage(language, "LANGUAGE_NAME");
        if (GetBehaviour<UiButton>() is { } button)
            button.color = LocalizationManager.userLanguage == language ? chosenColor : otherColor;
    }
}
