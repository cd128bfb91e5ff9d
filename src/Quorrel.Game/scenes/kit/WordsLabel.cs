using Quorrel.Content;
using Quorrel.Engine.Components;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// Keeps a label's words in the language shown now: it shows the words of <see cref="key"/>, and
/// shows them again whenever the language changes (the parents pick another one in the panel).
/// </summary>
public sealed class WordsLabel : Component
{
    /// <summary>The label.</summary>
    public TextLabel? TXT_Label;

    /// <summary>The run's words.</summary>
    public GameWords? words;

    /// <summary>Key of the words in the language files.</summary>
    public string key = "";

    private int _shownVersion = -1;

    /// <summary>The language of the words on the label.</summary>
    public string? ShownCode { get; private set; }

    /// <summary>Puts the words on the label now if the language changed since they were put there.</summary>
    public void Refresh()
    {
        if (words == null || TXT_Label == null || _shownVersion == words.Version) return;
        TXT_Label.Text = words[key];
        _shownVersion = words.Version;
        ShownCode = words.Code;
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Refresh();

    /// <inheritdoc/>
    protected override void OnActivated() => Refresh();

    /// <inheritdoc/>
    protected override void OnFrame() => Refresh();
}
