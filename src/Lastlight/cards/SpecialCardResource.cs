namespace Lastlight.Cards;

/// <summary>A special card the deck makes on demand, named by the path every device finds its template under.</summary>
public sealed class SpecialCardResource
{
    public SpecialCardResource(EquipCard cardTemplate, string resourcePath)
    {
        this.cardTemplate = cardTemplate;
        this.resourcePath = resourcePath;
    }

    public EquipCard cardTemplate;
    public string resourcePath;

    public override string ToString() => resourcePath;
}
