using Lastlight.Core;
using MessagePack;
using MessagePack.Formatters;

namespace Lastlight.Persistence;

/// <summary>The survivor's list of held actions, each written by <see cref="SurvivorActionFormatter"/>.</summary>
public sealed class SurvivorActionListFormatter : IMessagePackFormatter<List<SurvivorAction>?>
{
    private static readonly SurvivorActionFormatter Item = new();

    public void Serialize(ref MessagePackWriter writer, List<SurvivorAction>? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteArrayHeader(value.Count);
        foreach (var action in value) Item.Serialize(ref writer, action, options);
    }

    public List<SurvivorAction>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        int count = reader.ReadArrayHeader();
        var list = new List<SurvivorAction>(Math.Min(count, 64));
        for (int i = 0; i < count; i++)
        {
            // A missing entry is kept as such; the record check refuses it.
            list.Add(Item.Deserialize(ref reader, options)!);
        }
        return list;
    }
}
