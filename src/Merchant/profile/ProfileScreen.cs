using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Profile;

/// <summary>
/// The profile screen: the merchant's details on the left (names, identity number, birthday with
/// its calendar and the age), the store's on the right (country, phone, store name), save and
/// reload below, and the calendar panel that fades in beside the birthday.
/// </summary>
public static class ProfileScreen
{
    private const float CardX = 80, CardY = 150, CardWidth = 1120, CardHeight = 520;
    private const float Left = 40, Right = 600, Column = 480;

    // The signed-in name keeps clear of the header's title.
    private const float NameLeft = 380;

    /// <summary>Builds the screen.</summary>
    public static Element Build(AppServices services, ProfileSettings settings)
    {
        Func<DateOnly> today = () => DateOnly.FromDateTime(services.Device.Now);
        var root = NewScreen(ScreenNames.Profile);
        root.Header("Your profile");
        float nameRight = WayBackPlace.X - Theme.Spacing;
        root.Text("SignedInAs", nameRight - 600, 12, 600, 24, "Signed in as", Theme.FontSmall, TextAlignment.Right, Theme.OnPrimary)
            .Element.StretchX(NameLeft, BuildSize.X - nameRight);
        var user = root.Text("user", nameRight - 600, 36, 600, 44, "", Theme.FontTitle, TextAlignment.Right, Theme.OnPrimary);
        user.Element.StretchX(NameLeft, BuildSize.X - nameRight);
        root.AddChild("SignedInUser").Add(new SignedInUser(services.Settings) { label = user });
        root.WayBack("Back", "‹ Back to Main", () => root.Root!.Screens.Open(ScreenNames.Main));

        var card = root.Card("Card", CardX, CardY, CardWidth, CardHeight);
        card.Text("AboutYou", Left, 24, Column, 36, "About you", Theme.FontTitle, color: Theme.Primary);
        var first = card.LabelledField("userNameInput", Left, 76, 232, "First name", "Ayşe");
        var last = card.LabelledField("lastNameInput", Left + 248, 76, 232, "Last name", "Yılmaz");
        var national = card.LabelledField("nationalIDInput", Left, 164, Column, "National identity number", "11 digits");

        card.Text("BirthdayCaption", Left, 252, Column, 24, "Birthday", Theme.FontSmall, color: Theme.MutedText);
        var birthday = card.Text("BD_TX", Left, 278, 300, 44, DataEntry.BirthDayPrefix, Theme.FontBody);
        var calendarButton = card.Button("CalendarButton", Left + 300, 278, 180, 44, "Pick a date");
        var dd = card.Field("birthdayDDInput", Left, 334, 72, 44, "DD");
        var mm = card.Field("birthdayMMInput", Left + 84, 334, 72, 44, "MM");
        var yy = card.Field("birthdayYYInput", Left + 168, 334, 100, 44, "YYYY");
        yy.Element.Add(new YearCombo());
        var age = card.Text("ageTX", Left + 300, 334, 180, 44, "", Theme.FontTitle, color: Theme.Primary);
        var calculator = card.AddChild("CalculateAge").Add(new CalculateAge(services.Log, today) { ageTX = age });

        card.Text("YourStore", Right, 24, Column, 36, "Your store", Theme.FontTitle, color: Theme.Primary);
        card.Text("countryInputCaption", Right, 76, Column, 24, "Country", Theme.FontSmall, color: Theme.MutedText);
        var country = card.AddChild("countryInput").Place(Right, 102, Column, 44).Add(new Dropdown { MaxVisibleRows = 9 });
        foreach (var configured in settings.CountryEntries) country.AddOption(configured);
        card.AddChild("CountryBox").Add(new CountryBox { dropdown = country });
        var phone = card.LabelledField("phoneNumberInput", Right, 164, Column, "Phone number", "+90 555 010 00 00");
        var store = card.LabelledField("storeNameInput", Right, 252, Column, "Store name", "Your shop's name");

        card.AddChild("Rule").Place(Left, 410, CardWidth - 2 * Left, 1).Add(new Panel { Color = Theme.Border, CornerRadius = 0 });
        card.Text("Hint", Right, 432, Column, 56,
            "Your birthday is the date picked in the calendar; click its month to go to another year.", Theme.FontSmall,
            color: Theme.MutedText, wrap: true);

        var panel = BuildCalendarPanel(services, birthday, today);
        var calendar = panel.calendar;
        var entry = card.AddChild("DataEntry").Add(new DataEntry(services.Settings, services.Http, services.Log, services.Paths, today,
            services.Notices)
        {
            _CalAge = calculator, BD_TX = birthday, calendar_ = calendar, user = user,
            userNameInput = first, lastNameInput = last, birthdayDDInput = dd, birthdayMMInput = mm, birthdayYYInput = yy,
            nationalIDInput = national, ageTX = age, countryInput = country, phoneNumberInput = phone, storeNameInput = store,
        });
        var submit = entry.submitButton = card.Button("SubmitButton", Left, 432, 240, 56, "Save profile", entry.SubmitData);
        var reload = entry.loadButton = card.Button("LoadButton", Left + 256, 432, 200, 56, "Reload", entry.Load_);
        reload.Normal = Theme.Border;
        reload.Hover = Theme.Disabled;
        reload.Element.Child("Text")!.Require<Label>().Color = Theme.Text;
        calendarButton.OnClick.AddListener(panel.putOn);
        // Tab walks the merchant's column, then the store's, then the buttons; Enter in a field presses
        // "Save profile" (so a save already out is not sent twice). With nothing focused Enter does nothing.
        card.Add(new FocusScope().Through(first, last, national, calendarButton, dd, mm, yy, country, phone, store, submit, reload))
            .OnSubmit.AddListener(submit.Press);
        // Escape or "Done" closes the calendar panel and gives the keyboard back to the button that opened it.
        void CloseCalendar()
        {
            panel._Off();
            root.Root?.Input.Select(calendarButton);
        }
        panel.content.Add(new FocusScope()).OnCancel.AddListener(CloseCalendar);
        panel.content.Child("CloseButton")!.Require<Button>().OnClick.AddListener(() => root.Root?.Input.Select(calendarButton));

        // The merchant's column and the store's side by side in a wide card, one under the other in a
        // narrow one; the buttons and the hint likewise, below the rule.
        Element[] Parts(params string[] names) => names.Select(n => card.Child(n)!).ToArray();
        var about = card.Group("AboutColumn", Parts("AboutYou", "userNameInputCaption", "userNameInput", "lastNameInputCaption",
            "lastNameInput", "nationalIDInputCaption", "nationalIDInput", "BirthdayCaption", "BD_TX", "CalendarButton",
            "birthdayDDInput", "birthdayMMInput", "birthdayYYInput", "ageTX"));
        card.Group("StoreColumn", Parts("YourStore", "countryInputCaption", "countryInput", "phoneNumberInputCaption",
            "phoneNumberInput", "storeNameInputCaption", "storeNameInput"));
        card.AddChild(card.Child("Rule")!);
        card.Group("Actions", Parts("SubmitButton", "LoadButton")).Size = about.Size with { Y = 56 };
        card.AddChild(card.Child("Hint")!);
        card.Add(new CardFlow { Padding = new Thickness(Left, 24), Gap = Right - Left - Column, RowGap = 32, FitContent = true });
        root.CardBody(pageKeys: true, card);
        // The panel goes last, so that it lies over the form it floats on; it keeps to the right half
        // of the window, shrinking to fit a small one.
        root.AddChild(panel.Element);
        panel.Element.FitWithin(new Attach(0.5f, 1, 0, -24), Attach.Stretch(96, 12));
        return root;
    }

    // The panel with the calendar and a button that closes it, hidden until the birthday's button opens it.
    private static CalendarBinding BuildCalendarPanel(AppServices services, Label birthday, Func<DateOnly> today)
    {
        var panel = new Element("CalendarPanel").Place(640, 120, 480, 560);
        var content = panel.AddChild("Card").Place(0, 0, 480, 560);
        content.Add(new Panel { Border = Theme.Border, Shadow = true });
        var calendar = content.AddChild("Calendar").Place(16, 16, 448, 468).Add(new Calendar { Today = today });
        content.Button("CloseButton", 16, 496, 448, 48, "Done");
        var binding = panel.Add(new CalendarBinding(services.Log) { _calendar = birthday, calendar = calendar, content = content });
        content.Child("CloseButton")!.Require<Button>().OnClick.AddListener(binding._Off);
        return binding;
    }
}
