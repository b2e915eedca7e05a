using System;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Pages through a list with a fixed set of rows on screen, so a long history costs no more to show
/// than one page: the rows are reused and only their texts change.
/// </summary>
public sealed class Pager
{
    public Pager(int rowsPerPage) => RowsPerPage = Math.Max(1, rowsPerPage);

    public int RowsPerPage { get; }
    public int Count { get; private set; }
    public int Page { get; private set; }
    public int Pages => Math.Max(1, (Count + RowsPerPage - 1) / RowsPerPage);
    public int FirstIndex => Page * RowsPerPage;

    /// <summary>The list's index shown in row <paramref name="row"/>, or -1 for an empty row.</summary>
    public int IndexOf(int row)
    {
        int i = FirstIndex + row;
        return row >= 0 && row < RowsPerPage && i < Count ? i : -1;
    }

    public void Reset(int count)
    {
        Count = Math.Max(0, count);
        Page = Math.Min(Page, Pages - 1);
    }

    public bool Next() => Go(Page + 1);
    public bool Previous() => Go(Page - 1);

    public bool Go(int page)
    {
        int p = Math.Clamp(page, 0, Pages - 1);
        if (p == Page) return false;
        Page = p;
        return true;
    }

    /// <summary>Puts "page / pages" on the label and lets the buttons go only where there is a page.</summary>
    public void Apply(Text? label, Button? previous, Button? next, string format)
    {
        if (label != null) label.text = AttemptsTexts.Fill(format, Page + 1, Pages);
        if (previous != null) previous.interactable = Page > 0;
        if (next != null) next.interactable = Page < Pages - 1;
    }
}
