using System.Globalization;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

public sealed partial class Calendar
{
    /// <summary>Years on one page of the year view: four columns, three rows.</summary>
    public const int YearsPerPage = 12;

    private CalendarYearCell[] _yearCells = new CalendarYearCell[YearsPerPage];
    private Element _years = null!;
    private bool _yearView;
    private int _pageStart;
    private int _keyboardYear;

    /// <summary>
    /// Whether the year view is shown instead of the days: twelve years to pick from, so that a
    /// birthday decades back takes a few clicks. A click on the title opens it.
    /// </summary>
    public bool ShowsYears => _yearView;

    /// <summary>The first year of the page the year view shows.</summary>
    public int YearPageStart => _pageStart;

    /// <summary>The year the keyboard is on in the year view (Enter picks it).</summary>
    public int KeyboardYear => _keyboardYear;

    /// <summary>Shows the year view on the page holding the current date's year.</summary>
    public void ShowYears()
    {
        _yearView = true;
        _keyboardYear = _current.Year;
        _pageStart = PageOf(_current.Year);
        UpdateView();
    }

    /// <summary>Goes back from the year view to the days of the current date's month.</summary>
    public void ShowDays()
    {
        _yearView = false;
        Refresh();
    }

    /// <summary>
    /// Picks a year in the year view: the current date moves to it (the same day and month, 28
    /// February for 29 February in a common year), which counts as a moved month, and the days show again.
    /// </summary>
    public void PickYear(int year)
    {
        year = Math.Clamp(year, 1, 9999);
        _yearView = false;
        MoveMonths((year - _current.Year) * 12);
        Refresh();
    }

    /// <summary>Moves the year view by pages of <see cref="YearsPerPage"/> years.</summary>
    public void MoveYearPage(int pages)
    {
        int start = Math.Clamp(_pageStart + pages * YearsPerPage, 1, PageOf(9999));
        _keyboardYear = Math.Clamp(_keyboardYear + start - _pageStart, 1, 9999);
        _pageStart = start;
        UpdateView();
    }

    private static int PageOf(int year) => year - (year - 1) % YearsPerPage;

    // An arrow in the header moves the date in the day view and the page in the year view.
    internal void OnArrow(int months)
    {
        if (_yearView) MoveYearPage(Math.Sign(months));
        else MoveMonths(months);
    }

    internal void ToggleYears()
    {
        if (_yearView) ShowDays();
        else ShowYears();
    }

    private void MoveKeyboardYear(int years)
    {
        _keyboardYear = Math.Clamp(_keyboardYear + years, 1, 9999);
        if (_keyboardYear < _pageStart || _keyboardYear >= _pageStart + YearsPerPage) _pageStart = PageOf(_keyboardYear);
        UpdateView();
    }

    private void OnYearKey(KeyEvent e)
    {
        switch (e.Key)
        {
            case Key.Left: MoveKeyboardYear(-1); break;
            case Key.Right: MoveKeyboardYear(1); break;
            case Key.Up: MoveKeyboardYear(-4); break;
            case Key.Down: MoveKeyboardYear(4); break;
            case Key.PageUp: MoveYearPage(-1); break;
            case Key.PageDown: MoveYearPage(1); break;
            case Key.Home: _yearView = false; GoToToday(); break;
            case Key.Enter or Key.KeypadEnter: PickYear(_keyboardYear); break;
            case Key.Escape: ShowDays(); break;
            default: e.Handled = false; break;
        }
    }

    private void BuildYearCells()
    {
        _years = Element.AddChild("Years");
        for (int i = 0; i < YearsPerPage; i++) _yearCells[i] = _years.AddChild("Year").Add(new CalendarYearCell(this));
    }

    private void UpdateYears()
    {
        _days.Active = !_yearView;
        _years.Active = _yearView;
        if (!_yearView) return;
        for (int i = 0; i < YearsPerPage; i++)
        {
            int year = _pageStart + i;
            var cell = _yearCells[i];
            cell.Show(year, year <= 9999);
            var name = "Year" + year.ToString(CultureInfo.InvariantCulture);
            if (cell.Element.Name != name) cell.Element.Name = name;
        }
        int last = Math.Min(9999, _pageStart + YearsPerPage - 1);
        _title.Text = _pageStart.ToString(CultureInfo.InvariantCulture) + " – " + last.ToString(CultureInfo.InvariantCulture);
    }

    private void LayOutYears()
    {
        var grid = GridRect;
        float top = HeaderHeight + 4;
        float height = grid.Bottom - top;
        _years.Place(grid.X, top, grid.Width, height);
        float cw = grid.Width / 4, ch = height / 3;
        for (int i = 0; i < YearsPerPage; i++) _yearCells[i].Element.Place(i % 4 * cw, i / 4 * ch, cw, ch);
    }
}
