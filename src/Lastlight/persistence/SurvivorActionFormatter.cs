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
