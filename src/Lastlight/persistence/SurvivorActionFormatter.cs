using Lastlight.Core;
using MessagePack;
using MessagePack.Formatters;

namespace Lastlight.Persistence;

/// <summary>
/// A survivor's held action in a saved record, as the map { "type", "used" }. Written here rather
/// than on the game type so the game's own class carries no storage concerns.
/// </summary>
public sealed class SurvivorActionFormatter : IMessagePackFormatter<SurvivorAction?>
{
    public void Serialize(ref MessagePackWriter writer, SurvivorAction? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(2);
        writer.Write("type");
        writer.Write((int)value.type);
        writer.Write("used");
        writer.Write(value.used);
    }

    public SurvivorAction? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        var action = new SurvivorAction();
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            switch (reader.ReadString())
            {
                case "type": action.type = (ActionType)reader.ReadInt32(); break;
                case "used": action.used = reader.ReadBoolean(); break;
                default: reader.Skip(); break;
            }
        }
        return action;
    }
}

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
