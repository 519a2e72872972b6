namespace VornData;

/// <summary>Screens the rules ask about or send the player to.</summary>
public enum RulesMenu
{
    /// <summary>Any screen the rules do not name.</summary>
    Other = 0,
    /// <summary>The brewery scene with no screen over it.</summary>
    InGameView = 1,
    /// <summary>The brewing wizard.</summary>
    BrewMenu = 2,
    /// <summary>The marketplaces screen.</summary>
    Marketplaces = 3,
}

/// <summary>A tab of the marketplaces screen.</summary>
public enum MarketplaceTab
{
    /// <summary>Whatever tab the screen opens on.</summary>
    None = 0,
    Customers = 1,
    Competition = 2,
}

/// <summary>One button of a dialog the rules build. Every button closes its dialog before its action runs.</summary>
public sealed class RulesDialogButton
{
    public string Label;
    /// <summary>Runs after the dialog has closed; may be null.</summary>
    public Action OnClick;

    public RulesDialogButton(string label, Action onClick = null)
    {
        Label = label;
        OnClick = onClick;
    }
}

/// <summary>
/// A one-off dialog built by the rules: the framework makes it from the modal base, names its object
/// <see cref="Name"/>, and destroys it when it is hidden.
/// </summary>
public sealed class RulesDialog
{
    public string Name;
    public string Title;
    public string Text;
    public float Width;
    public float Height;
    /// <summary>The game clock stops while the dialog is open.</summary>
    public bool PausesClock = true;
    /// <summary>The dialog's height follows its text (the width stays).</summary>
    public bool FitHeightToText;
    public bool CloseButtonHidden;
    public readonly List<RulesDialogButton> Buttons = new();

    public RulesDialog(string name, string title, string text, float width, float height)
    {
        Name = name;
        Title = title;
        Text = text;
        Width = width;
        Height = height;
    }

    public RulesDialog Button(string label, Action onClick = null)
    {
        Buttons.Add(new RulesDialogButton(label, onClick));
        return this;
    }

    /// <summary>Presses the button with this label (what the player's tap does): the dialog closes, then the action runs.</summary>
    public bool Press(string label)
    {
        foreach (var b in Buttons)
        {
            if (b.Label == label)
            {
                b.OnClick?.Invoke();
                return true;
            }
        }
        return false;
    }
}
