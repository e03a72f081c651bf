using System.Globalization;
using Solemate.Shelves;

namespace Solemate.Board;

/// <summary>The default template data the first content and the tests start from; each call gives a fresh copy.</summary>
public static class TemplateDefaults
{
    public const int ShoeModelCount = 10;

    public static PairTemplateData Pair()
    {
        var data = new PairTemplateData { name = "ItemPair", testId = "pair", boxTemplate = "ItemBox" };
        for (int i = 0; i < ShoeModelCount; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            data.models.Add(new ShoeModelData { meshId = "shoe-" + n, sprite = "shoe-icon-" + n });
        }
        return data;
    }

    public static BoxTemplateData Box() => new() { name = "ItemBox" };

    public static ShelfObjectTemplateData ShelfObject() => new() { name = "ShelfObject" };
}
