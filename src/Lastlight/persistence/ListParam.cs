using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>
/// A list stored as the Base64 text of its elements written one after another by an element
/// writer (no count, no separator). An empty list is stored by deleting the key.
/// </summary>
public class ListParam<T> : BaseParam<List<T>>
{
    private readonly Action<BinaryWriter, T> _writeElement;
    private readonly Func<BinaryReader, T> _readElement;

    private readonly int _maxElements;

    /// <param name="maxElements">Reading stops after this many elements (a stored list can be edited to any length).</param>
    public ListParam(IKeyValueStore store, string name, IEnumerable<T>? defaultValue,
        Action<BinaryWriter, T> writeElement, Func<BinaryReader, T> readElement, ILogger? log = null, int maxElements = int.MaxValue)
        // The default is our own copy: reading a stored list refills the current list in place,
        // and that must never be the default list itself.
        : base(store, name, [.. defaultValue ?? []], loadNow: false, log)
    {
        _writeElement = writeElement ?? throw new ArgumentNullException(nameof(writeElement));
        _readElement = readElement ?? throw new ArgumentNullException(nameof(readElement));
        _maxElements = maxElements;
        // Loads only now that the element reader is in place.
        Load();
    }

    protected override List<T> InternalValue
    {
        get
        {
            var text = Store.GetString(name, "");
            if (text.Length == 0) return [.. defaultValue];

            // Refilled in place, as the setting's readers expect, but never the default list.
            var list = currentValue is null || ReferenceEquals(currentValue, defaultValue) ? [] : currentValue;
            list.Clear();
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(text);
            }
            catch (FormatException)
            {
                Log.LogWarning("Stored option \"{Name}\" is not valid Base64 text; it reads as an empty list.", name);
                return list;
            }

            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false));
            try
            {
                while (reader.BaseStream.Position < reader.BaseStream.Length)
                {
                    if (list.Count == _maxElements)
                    {
                        Log.LogWarning("Stored option \"{Name}\" holds more than {Max} elements; only the first {Max} are read.", name, _maxElements, _maxElements);
                        break;
                    }
                    list.Add(_readElement(reader));
                }
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException)
            {
                Log.LogWarning("Stored option \"{Name}\" ends in a broken element ({Problem}); only the first {Count} elements are used.", name, e.Message, list.Count);
            }
            return list;
        }
        set
        {
            if (value is null || value.Count == 0)
            {
                Store.DeleteKey(name);
                return;
            }
            var buffer = new MemoryStream();
            try
            {
                using var writer = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true);
                foreach (var item in value) _writeElement(writer, item);
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                Log.LogError("Option \"{Name}\" could not be stored ({Problem}); the stored value is unchanged.", name, e.Message);
                return;
            }
            Store.SetString(name, Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length));
        }
    }

    // A copy: a caller that goes on changing its own list (the game's chosen boxes) must not
    // change the setting behind the store's back, nor the default list.
    protected override List<T> Own(List<T> value) => value is null ? [] : [.. value];
}
