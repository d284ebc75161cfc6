/*
 * Keeps assets in an array indexed by the enum's numeric value: reads outside it give null, while
 * SetAsset grows it.
 */
namespace Lastlight.Ui.Framework;

public class AssetCollection<T> : AssetCollectionBase where T : class
{
    public T?[] assets = Array.Empty<T?>();

    public T? this[int i] => assets != null && i >= 0 && i < assets.Length ? assets[i] : null;
    public T? this[Enum e] => this[Convert.ToInt32(e)];

    public override object? GetAsset(Enum e)
    {
        int i = Convert.ToInt32(e);
        return assets != null && i >= 0 && i < assets.Length ? assets[i] : null;
    }

    /// <summary>Stores <paramref name="asset"/> at the value of <paramref name="e"/>, growing the table as needed.</summary>
    public override void SetAsset(object? asset, Enum e)
    {
        int index = Convert.ToInt32(e);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(e), "asset tables are indexed by non-negative values");
        assets ??= new T?[index + 1];
        // Storing at value 5 in a table of 3 makes it 6 long, with slots 3 and 4 null.
        if (index >= assets.Length) Array.Resize(ref assets, index + 1);
        // An asset that is not a T is stored as null, replacing whatever the slot held.
        assets[index] = asset as T;
    }

    public override Type assetType => typeof(T);
}
