using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// Keeps a label in the language in force: its text is made from the phrase table (a phrase, or a
/// phrase with a number or a device name put in) and made again at once when the language changes. A
/// label that was hidden at the change shows the new text as it comes up. Attach it with
/// <see cref="ScreenKit.Translated(UiText, string, string, Func{string, string}?)"/>.
/// </summary>
public sealed class PhraseLabel : Component
{
    /// <summary>Makes the text from the phrases in force.</summary>
    public Func<Phrases, string> compose = static _ => "";
    [NotCopied] Phrases? _listening;

    /// <summary>Shows what <paramref name="compose"/> makes on <paramref name="label"/> from now on (a label bound before takes the new one).</summary>
    public static UiText Bind(UiText label, Func<Phrases, string> compose)
    {
        var phrase = label.GameObject.GetComponent<PhraseLabel>() ?? label.GameObject.AddComponent<PhraseLabel>();
        phrase.compose = compose;
        phrase.Refresh();
        return label;
    }

    protected override void Awake()
    {
        _listening = Engine.Phrases;
        _listening.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (_listening is not null) _listening.LanguageChanged -= OnLanguageChanged;
        _listening = null;
    }

    void OnLanguageChanged(string _language) => Refresh();

    void Refresh()
    {
        if (GetComponent<UiText>() is { } label && GameObject.Scene?.Engine.Phrases is { } phrases) label.Text = compose(phrases);
    }
}
