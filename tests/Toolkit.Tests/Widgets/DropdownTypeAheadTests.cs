/*
 * Tests how an open Dropdown moves its highlight by typed letters, by page keys and by a caption
 * that matches an entry. Open builds a fresh screen with the names and clicks the control, so each
 * test starts with an open list. Tests then send keys through the driver and read the highlighted
 * entry, which stays separate from Value until Enter chooses it.
 */
using Tallora.Toolkit.Driving;
using Tallora.Toolkit.Hosting;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Tests.Support;
using Tallora.Toolkit.Widgets;

namespace Tallora.Toolkit.Tests.Widgets;

public class DropdownTypeAheadTests
{
    /// <summary>
    /// The order matters: the tests rely on which name comes first for a prefix and on positions,
    /// such as "Tunisia" at 6 and "Uganda" at 10.
    /// </summary>
    private static readonly string[] Names =
    [
        "Tajikistan", "Tanzania", "Thailand", "Togo", "Tonga", "Trinidad and Tobago", "Tunisia", "Turkey",
        "Turkmenistan", "Tuvalu", "Uganda", "Ukraine", "United Arab Emirates", "United Kingdom", "United States",
    ];

    private static (HeadlessHost Host, UiDriver Driver, Dropdown Dropdown) Open(string? caption = null)
    {
        var host = new HeadlessHost();
        Dropdown dropdown = null!;
        TestScreens.Show(host, root =>
        {
            dropdown = root.AddChild("choice").Place(100, 100, 300, 40).Add(new Dropdown { MaxVisibleRows = 5 });
            foreach (var name in Names) dropdown.AddOption(name);
            dropdown.RefreshShownValue();
        });
        var driver = new UiDriver(host);
        driver.Step();
        // Set before the click, because opening the list is what looks the caption up among the
        // entries.
        if (caption != null) dropdown.CaptionText = caption;
        driver.Click("choice");
        Assert.True(dropdown.IsOpen);
        return (host, driver, dropdown);
    }

    private static string Highlighted(Dropdown d) => d.Options[d.HighlightedIndex].Text;

    /// <summary>
    /// Case is ignored and a space is part of the search. In "uz" the "u" finds "Uganda", and as no
    /// entry begins with "uz" the highlight stays there.
    /// </summary>
    [Theory]
    [InlineData("tur", "Turkey")]
    [InlineData("TURKM", "Turkmenistan")]
    [InlineData("united k", "United Kingdom")]
    [InlineData("u", "Uganda")]
    [InlineData("uz", "Uganda")]
    public void Letters_typed_quickly_jump_to_the_first_entry_they_begin(string typed, string expected)
    {
        var (_, driver, dropdown) = Open();
        foreach (var c in typed) driver.TypeText(c.ToString());
        Assert.Equal(expected, Highlighted(dropdown));
        driver.Press(Key.Enter);
        Assert.Equal(expected, dropdown.CaptionText);
    }

    [Fact]
    public void The_same_letter_again_steps_through_its_entries_and_a_pause_starts_a_new_search()
    {
        var (host, driver, dropdown) = Open();
        driver.TypeText("u");
        driver.TypeText("u");
        driver.TypeText("u");
        Assert.Equal("United Arab Emirates", Highlighted(dropdown));

        // After a second without typing, "t" starts afresh instead of making "uuut".
        driver.Step((int)(Dropdown.TypeAheadSeconds * 60) + 2);
        // "Tunisia" stands before the highlighted "United Arab Emirates", so a new search covers
        // the entries above the highlight too. The "r" typed next extends it to "tur".
        driver.TypeText("tu");
        Assert.Equal("Tunisia", Highlighted(dropdown));
        driver.TypeText("r");
        Assert.Equal("Turkey", Highlighted(dropdown));
        Assert.True(host.Root.Screens.Current != null);
    }

    [Fact]
    public void PageDown_and_PageUp_move_the_highlight_by_a_page()
    {
        var (_, driver, dropdown) = Open();
        // A page is one row less than the five visible: 0, 4, 8, 12, then 14 because the list ends
        // there. PageUp goes back from 14 to 10.
        driver.Press(Key.PageDown);
        Assert.Equal(4, dropdown.HighlightedIndex);
        driver.Press(Key.PageDown);
        driver.Press(Key.PageDown);
        driver.Press(Key.PageDown);
        Assert.Equal(Names.Length - 1, dropdown.HighlightedIndex);
        driver.Press(Key.PageUp);
        Assert.Equal(Names.Length - 5, dropdown.HighlightedIndex);
    }

    [Fact]
    public void A_caption_set_alone_to_an_entry_opens_the_list_on_that_entry_without_choosing_it()
    {
        var (_, driver, dropdown) = Open(caption: "Turkey");
        Assert.Equal("Turkey", Highlighted(dropdown));
        // Value is still 0, "Tajikistan": the matching caption only decides where the highlight
        // starts.
        Assert.Equal(0, dropdown.Value);
        driver.Press(Key.Escape);
        Assert.Equal(("Turkey", 0), (dropdown.CaptionText, dropdown.Value));
    }
}
