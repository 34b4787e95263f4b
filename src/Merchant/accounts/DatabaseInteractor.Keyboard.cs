using Tallora.Toolkit.Input;
using Tallora.Toolkit.Widgets;

namespace Brindle;

public sealed partial class DatabaseInteractor
{
    /// <summary>
    /// The keyboard, every frame: in the group shown, with no message up, Enter or keypad Enter
    /// presses its button and Tab moves to the next field; Enter is handled first.
    /// </summary>
    protected override void Update(float deltaSeconds)
    {
        var input = Root!.Input;
        bool enter = input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter);
        bool tab = input.WasPressed(Key.Tab);
        if (!enter && !tab) return;

        // An Enter that closed a panel in this frame was the panel's, whichever ran first; a panel
        // kept across screens (the server selection's) covers this screen as well.
        bool panelHidden = !_message.HoldsKeysThisFrame && !Message.AnyHoldsKeysIn(Root.Persistent);
        if (LoginThings[0].Active && panelHidden)
        {
            if (enter) LoginButton();
            if (tab) MoveTo(LuserText.IsEditing ? LpasswordText : LuserText);
        }
        else if (RegisterThings[0].Active && panelHidden)
        {
            if (enter) RegisterButton();
            if (tab)
            {
                MoveTo(RuserText.IsEditing ? RemailText
                    : RemailText.IsEditing ? RpasswordText
                    : RpasswordText.IsEditing ? RrePassText
                    : RuserText);
            }
        }
    }

    // As a click on the field would: it becomes the selected control and editing starts.
    private static void MoveTo(TextField field) => field.ActivateInputField();
}
