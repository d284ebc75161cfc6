namespace Lastlight.Ui.Framework;

/// <summary>
/// A table of assets indexed by the values of one enumeration (interface sounds by <see cref="UISFX"/>,
/// roll-type icons by roll type, ...). The enumeration is stored by name and resolved on load.
/// </summary>
public abstract class AssetCollectionBase
{
    /// <summary>Full name of the indexing enumeration, as stored.</summary>
    public string typeName = "";
    /// <summary>The indexing enumeration, resolved after loading.</summary>
    public Type? type;

    /// <summary>Before the collection is stored: remember the enumeration by name.</summary>
    public virtual void OnBeforeSerialize() => typeName = type?.FullName ?? "";

    /// <summary>
    /// After loading: find the enumeration by its stored name among this assembly's own enumerations.
    /// Only enum types of this module are accepted, so a stored name can never bring in other code.
    /// </summary>
    public virtual void OnAfterDeserialize()
    {
        if (string.IsNullOrEmpty(typeName)) return;
        var found = GetType().Assembly.GetType(typeName, throwOnError: false);
        type = found is { IsEnum: true } ? found : null;
    }

    public abstract void SetAsset(object? asset, Enum e);
    public abstract object? GetAsset(Enum e);
    public abstract Type assetType { get; }
}
