namespace Holdout.Content;

/// <summary>
/// What a shop's till sells through the idle economy each time a customer has paid: the experience of the sale and
/// the money it adds on top of the notes (usually nothing). A placement writes it as
/// <c>"sale": { "xp": 2, "price": 0 }</c>; the experience is required and above 0, the price 0 or more.
/// </summary>
public sealed record SaleBlock(float xp, float price)
{
    /// <summary>A till the file binds nothing to: it sells no product.</summary>
    public static readonly SaleBlock None = new(0f, 0f);

    public bool Sells => xp > 0f;

    public static SaleBlock Read(LevelNode node, string file)
    {
        TuningFile.Keys(node, file, "xp", "price");
        float xp = TuningFile.Positive(TuningFile.Required(node, "xp", file), file);
        float price = 0f;
        if (node.Get("price") is { } p)
        {
            price = (float)FieldOverrides.Convert(p, typeof(float), file, null);
            if (!(price >= 0f)) throw new LevelFileException(file, p, $"must be 0 or more, found {price}");
        }
        return new SaleBlock(xp, price);
    }
}
