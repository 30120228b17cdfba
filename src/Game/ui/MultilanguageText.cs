using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.Ui;

/// <summary>Fills its text widget with <see cref="key"/>'s word once, when it starts, then removes itself (for texts that never outlive a language).</summary>
public sealed class MultilanguageText : GameBehaviour
{
    [MultilanguageWord] public string key = "";
    [MultilanguageFont] public string font = "";

    protected override void Start()
    {
        var widget = GetComponent<Text>();
        if (widget != null)
        {
            widget.text = Session.Words.Get(key);
            MultilanguageSmartText.ApplyFont(widget, font);
        }
        Destroy(this);
    }
}
