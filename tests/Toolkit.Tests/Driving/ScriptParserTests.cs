/*
 * Pins down how ScriptParser turns script lines into commands, each with a verb, its arguments and
 * its line number. The first test covers the splitting of well-formed lines, the second what is
 * skipped, and the third the refusal of malformed ones. Parsing needs no host or screen, so the
 * tests pass text straight in and inspect the result or the exception.
 */
using Tallora.Toolkit.Driving;

namespace Tallora.Toolkit.Tests.Driving;

public class ScriptParserTests
{
    /// <summary>
    /// How the rest of a line splits depends on the verb. Text and screen names keep their spaces
    /// as one argument, and the waits split off a trailing number as a separate one: "Character
    /// Selection 5" gives "Character Selection" and "5". An expect without text gets an empty
    /// second argument, while a wait without a number simply has one fewer. In the verbatim type
    /// case the parser itself turns \n, \t and \\ into a newline, a tab and one backslash.
    /// </summary>
    [Theory]
    [InlineData("type Card/Name Şişli ışık", "type", new[] { "Card/Name", "Şişli ışık" })]
    [InlineData(@"type Note a\nb\tc\\d", "type", new[] { "Note", "a\nb\tc\\d" })]
    [InlineData("expect Card/Name", "expect", new[] { "Card/Name", "" })]
    [InlineData("wait Status Saved 2.5", "wait", new[] { "Status", "Saved", "2.5" })]
    [InlineData("wait Status Saved", "wait", new[] { "Status", "Saved" })]
    [InlineData("wait-screen Character Selection 5", "wait-screen", new[] { "Character Selection", "5" })]
    [InlineData("open Character Selection", "open", new[] { "Character Selection" })]
    [InlineData("pointer down 10 20.5", "pointer", new[] { "down", "10", "20.5" })]
    [InlineData("pointer tap 10 20", "pointer", new[] { "tap", "10", "20" })]
    [InlineData("key Shift+Tab", "key", new[] { "Shift+Tab" })]
    [InlineData("key PageDown", "key", new[] { "PageDown" })]
    [InlineData("wait-log-count 3 Form upload complete! 20", "wait-log-count", new[] { "3", "Form upload complete!", "20" })]
    [InlineData("wait-active MessagePanel false", "wait-active", new[] { "MessagePanel", "false" })]
    [InlineData("wait-active MessagePanel true 3", "wait-active", new[] { "MessagePanel", "true", "3" })]
    [InlineData("wait-focusable Entry/loadButton", "wait-focusable", new[] { "Entry/loadButton" })]
    [InlineData("wait-focusable Entry/loadButton 5", "wait-focusable", new[] { "Entry/loadButton", "5" })]
    [InlineData("  dump", "dump", new string[0])]
    [InlineData("window 800 600", "window", new[] { "800", "600" })]
    [InlineData("key Ctrl+Equal", "key", new[] { "Ctrl+Equal" })]
    [InlineData("show-row Catalogue/Rows 5000", "show-row", new[] { "Catalogue/Rows", "5000" })]
    public void A_line_splits_into_its_verb_words_and_text(string line, string verb, string[] arguments)
    {
        var parsed = Assert.Single(ScriptParser.Parse([line]));
        Assert.Equal(verb, parsed.Verb);
        Assert.Equal(arguments, parsed.Arguments);
    }

    [Fact]
    public void Blank_lines_and_comments_are_skipped_and_line_numbers_kept()
    {
        var parsed = ScriptParser.Parse(["# a comment", "", "   ", "frames 3", "  # indented comment", "dump"]);
        // Skipped lines still count, from 1, so an error can point at the line as it stands in the
        // script.
        Assert.Equal(new[] { 4, 6 }, parsed.Select(l => l.Number));
    }

    /// <summary>
    /// Numbers, keys, booleans and escapes are checked while parsing, so these mistakes surface
    /// without running a command.
    /// </summary>
    [Theory]
    [InlineData("frobnicate now", "unknown command")]
    [InlineData("click", "needs more arguments")]
    [InlineData("frames -1", "whole number")]
    [InlineData("wait-log-count 0 Done", "1 or more")]
    [InlineData("wait-log-count some Done", "whole number of lines")]
    [InlineData("pointer sideways 1 2", "down|move|up")]
    [InlineData("key Hyper", "unknown key")]
    [InlineData("expect-active Panel maybe", "true or false")]
    [InlineData("wait-active Panel yes", "true or false")]
    [InlineData("wait-active Panel true soon", "number of seconds")]
    [InlineData("wait-focusable Button soon", "number of seconds")]
    [InlineData(@"type Name a\q", "unknown escape")]
    [InlineData("dump everything", "unexpected")]
    [InlineData("window 800", "needs more arguments")]
    [InlineData("window 0 600", "width and a height")]
    [InlineData("window wide 600", "width and a height")]
    [InlineData("show-row Catalogue/Rows last", "row number")]
    [InlineData("show-row Catalogue/Rows -1", "row number")]
    public void A_malformed_line_is_refused_with_its_number_and_the_reason(string line, string reason)
    {
        // The valid first line makes the bad one number 2, proving that the number is counted. The
        // result is not enumerated here, so the exception must come from the Parse call itself.
        var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse(["frames 1", line]));
        Assert.StartsWith("line 2: " + line, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
