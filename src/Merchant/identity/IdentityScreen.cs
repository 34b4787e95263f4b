using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Identity;

/// <summary>
/// The identity screen: a number checked by the store server on the left; on the right, the person
/// that number should belong to, checked through the store server's registry proxy or directly
/// with the registry web service.
/// </summary>
public static class IdentityScreen
{
    private const float CardY = 128, CardHeight = 560, Pad = 32;

    /// <summary>Builds the screen.</summary>
    /// <param name="services">The platform services.</param>
    /// <param name="settings">The screen's settings.</param>
    /// <param name="standardOutput">Where the proxy client's status lines go; standard output when null.</param>
    public static Element Build(AppServices services, IdentitySettings settings, TextWriter? standardOutput = null)
    {
        var root = NewScreen(ScreenNames.Identity);
        root.Header("Identity check");

        var number = root.Card("Number", 80, CardY, 480, CardHeight);
        number.Text("Title", Pad, 24, 416, 40, "Identity number", Theme.FontTitle);
        number.Text("Hint", Pad, 68, 416, 52, "The store server checks that the number is a valid Turkish identity number.",
            Theme.FontSmall, color: Theme.MutedText, wrap: true);
        var id = number.LabelledField("_ID", Pad, 132, 416, "Number", "11 digits");
        var check = root.Add(new IdentityValidation(services.Http, services.Log, services.Paths, standardOutput, services.StoreServer?.Ready,
            settings.Registry.Timeout, services.Notices)
        {
            _ID = id,
            _verifyTX = ResultText(number, "_verifyTX", 292, 416, CardHeight - 292 - Pad, Theme.FontTitle),
        });
        var checkButton = check.checkButton = number.Button("CheckButton", Pad, 216, 416, 52, "Check number", () => check.ValidateIdentity(settings.CheckArgument));
        // Enter in the number presses "Check number".
        number.Add(new FocusScope()).OnSubmit.AddListener(checkButton.Press);

        var person = root.Card("Person", 600, CardY, 600, CardHeight);
        person.Text("Title", Pad, 24, 536, 40, "Person", Theme.FontTitle);
        person.Text("Hint", Pad, 68, 536, 52, "Does the number belong to this person? Ask the registry through the store server, or directly.",
            Theme.FontSmall, color: Theme.MutedText, wrap: true);
        check.nameInput = person.LabelledField("nameInput", Pad, 132, 260, "First name");
        check.surnameInput = person.LabelledField("surnameInput", Pad + 276, 132, 260, "Surname");
        check.yearInput = person.LabelledField("yearInput", Pad, 216, 160, "Birth year", "1990");
        check._registryTX = ResultText(person, "_registryTX", 360, 536, 60, Theme.FontSmall);
        var registryButton = check.registryButton = person.Button("RegistryButton", Pad, 300, 260, 52, "Check with the registry", check.CheckWithRegistry);
        // Enter in the person's fields asks the registry through the store server, as its button does.
        person.Add(new FocusScope()).OnSubmit.AddListener(registryButton.Press);

        var direct = root.Add(new IdentityValidation_(settings.Registry, services.Log, services.StoreServer?.Ready, services.Notices)
        {
            identityInput = id,
            nameInput = check.nameInput,
            surnameInput = check.surnameInput,
            yearInput = check.yearInput,
            _directTX = ResultText(person, "_directTX", 488, 536, 60, Theme.FontSmall),
        });
        direct.directButton = person.Button("DirectButton", Pad, 428, 260, 52, "Ask the registry directly", direct.AskDirectly);

        root.WayBack("Back", "‹ Back to Main", () => root.Root!.Screens.Open(ScreenNames.Main));
        // Side by side where the window holds both, the number's card above the person's where it does not.
        root.CardBody(pageKeys: true, number, person);
        return root;
    }

    // A verdict or an error text under its button: wrapped from the top left, so that a transport's
    // error text reads whole within the card (and past the lines there is room for, in its tooltip).
    private static Label ResultText(Element card, string name, float y, float width, float height, float size)
    {
        var label = card.Text(name, Pad, y, width, height, "", size, wrap: true);
        label.CenterVertically = false;
        return label;
    }
}
