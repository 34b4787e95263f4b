/*
 * Compares ProductList with a plain list of tuples that is put through the same operations. The
 * random test picks an append, a removal or a filter change at each step, applies it to both and
 * then compares the rows and the filtered rows. ProductListReply parses the replies, and
 * ProductFilter.NameContains decides which names the model expects to see. The second test checks
 * that a row keeps its identity when its place in the list changes.
 */
using Tallora.Merchant.Catalogue;

namespace Tallora.Merchant.Tests.Catalogue;

/// <summary>
/// The list's model alone: rows kept as places in a reply and rows entered on the screen, mixed,
/// must behave as a plain list of (name, price, stock) under appends, removals and the filter.
/// </summary>
public class ProductListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Loaded_and_entered_rows_under_removals_and_filters_match_a_plain_list(int seed)
    {
        // A fixed seed repeats the same steps on each run, so a failure can be replayed by its
        // seed.
        var random = new Random(seed);
        var list = new ProductList();
        var model = new List<(string Name, string Price, string Stock)>();
        string filter = "";
        // The names are chosen to collide: pairs that differ by case alone, Turkish letters, an
        // empty name, the Kelvin sign in place of K, and "ayayay", where "ayay" matches at two
        // overlapping places.
        string[] names = ["Çay", "çay", "Kahve", "kahve 2", "ISPARTA gülü", "istanbul", "Su", "", "Ay", "\u212Aahve", "kıyı İZMİR", "ayayay"];
        for (int step = 0; step < 400; step++)
        {
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    {
                        // A reply of a few products; its first name carries the reply's first character.
                        int count = random.Next(1, 6);
                        var values = new List<string>();
                        for (int i = 0; i < count; i++)
                            values.AddRange([names[random.Next(names.Length)], random.Next(100).ToString(), random.Next(9).ToString(), "x"]);
                        var reply = "#" + string.Join("|", values) + "|";
                        var records = ProductListReply.Parse(reply);
                        list.Reserve(records.Count);
                        for (int i = 0; i < records.Count; i++)
                        {
                            list.Append(records, i);
                            // The reply's leading "#" is cut from the first name: "#Su" gives
                            // "Su", and an empty name, leaving "#" alone, gives "".
                            string name = i == 0 ? ("#" + values[0]) is { Length: >= 2 } n ? n[1..] : "" : values[4 * i];
                            model.Add((name, values[4 * i + 1], values[4 * i + 2]));
                        }
                        break;
                    }
                case 2:
                    {
                        var name = names[random.Next(names.Length)];
                        list.Append(name, "1", "2");
                        model.Add((name, "1", "2"));
                        break;
                    }
                case 3:
                    {
                        var name = names[random.Next(names.Length)];
                        // The comparison is exact, so removing "Çay" leaves "çay", and the number
                        // removed must agree as well.
                        int expected = model.RemoveAll(r => r.Name == name);
                        Assert.Equal(expected, list.RemoveNamed(name));
                        break;
                    }
                // With no rows there is nothing to remove, and the step falls through to a filter
                // change.
                case 4 when model.Count > 0:
                    {
                        // The row object of a row not yet read is made here; removing it removes that row only.
                        int at = random.Next(model.Count);
                        list.Remove(list.Rows[at]);
                        model.RemoveAt(at);
                        break;
                    }
                default:
                    {
                        var typed = new[] { "", "a", "ay", "AY", "i", "İstanbul", "ıs", "kahve", "ç", "ayay", "izmir", "y" }[random.Next(12)];
                        // Going from "ay" to "ayay" narrows, as a name with the longer text also
                        // has the shorter. From "ay" to "AY", or from an empty filter, does not
                        // count as narrowing.
                        bool narrows = filter.Length > 0 && typed.Contains(filter, StringComparison.Ordinal);
                        list.SetFilter(typed, narrows);
                        filter = typed;
                        break;
                    }
            }

            Assert.Equal(model.Select(r => (r.Name, r.Price, r.Stock)), list.Rows.Select(r => (r.Name, r.Price, r.Stock)));
            Assert.Equal(model.Where(r => ProductFilter.NameContains(r.Name, filter)).Select(r => r.Name), list.Shown.Select(r => r.Name));
        }
    }

    [Fact]
    public void A_loaded_row_read_again_is_the_same_row_so_its_state_and_the_view_key_stay_with_it()
    {
        var list = new ProductList();
        var records = ProductListReply.Parse("#Tea|13|39|1|Coffee|7|2|2|");
        list.Append(records, 0);
        list.Append(records, 1);
        var coffee = list.Rows[1];
        list.RemoveNamed("Tea");
        Assert.Same(coffee, list.Rows[0]);
        Assert.Same(coffee, list.Shown[0]);
        Assert.Equal(("Coffee", "7", "(2)"), (coffee.Name, coffee.Price, coffee.StockShown));
    }
}
