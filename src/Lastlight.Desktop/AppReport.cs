using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lastlight.Net;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Microsoft.Extensions.Logging;

namespace Lastlight.Desktop;

/// <summary>
/// What the window shows, written as JSON to a file every few frames (--report-file): the screen on
/// top, the dialogs open, every named node on view with its rectangle in window pixels, its text and
/// whether it takes input, a digest of this device's replicated game and where it sees the game's cards. Tests that drive several
/// windows read it to aim their pointer and to compare the games; the file is replaced whole each
/// time, so a reader never sees half of one.
/// </summary>
internal sealed class AppReport(string path, ILogger log)
{
    /// <summary>Frames between two writes (at the idle rate about four a second).</summary>
    public const int EveryFrames = 4;

    private int _frames;
    private bool _failed;

    public void Tick(DeviceRuntime runtime, UiRoot ui)
    {
        if (++_frames % EveryFrames != 0) return;
        try
        {
            using (runtime.Enter()) Write(runtime, ui);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_failed) return;
            _failed = true;
            log.LogError("Cannot write the report to {File}: {Reason}", path, ex.Message);
        }
    }

    private void Write(DeviceRuntime runtime, UiRoot ui)
    {
        ui.LayoutNow();
        var nav = NavController.instance;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", _frames);
            json.WriteString("screen", nav?.viewStack.LastOrDefault(v => v is not DialogBox)?.Name ?? "");
            json.WriteStartArray("dialogs");
            foreach (var box in nav?.viewStack.OfType<DialogBox>() ?? []) json.WriteStringValue(box.Text);
            json.WriteEndArray();
            var network = runtime.Network;
            json.WriteBoolean("connected", network.IsConnected);
            json.WriteBoolean("host", network.IsHost);
            json.WriteNumber("port", network.IsHost ? network.Port : 0);
            json.WriteString("digest", network.IsConnected ? Hash(network.Digest()) : "");
            json.WriteString("version", NetworkManager.instance is null ? "" : NetworkManager.version);
            json.WriteString("gameScreen", nav?.gameView?.Name ?? "");
            var game = Lastlight.Core.Game.instance;
            json.WriteBoolean("started", game?.started ?? false);
            json.WriteStartArray("survivors");
            foreach (var s in game?.survivors ?? []) json.WriteStringValue(s.id.ToString());
            json.WriteEndArray();
            WriteCards(json, Lastlight.Cards.CardCount.Of(game));
            json.WriteStartArray("nodes");
            foreach (var layer in ui.Layers)
                WriteNodes(json, layer);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, buffer.ToArray());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Where this device sees the game's cards, so a test can hold every device to the same, unchanged total.</summary>
    private static void WriteCards(Utf8JsonWriter json, Lastlight.Cards.CardCount count)
    {
        json.WriteStartObject("cards");
        json.WriteNumber("equipment", count.Equipment);
        json.WriteNumber("special", count.Special);
        json.WriteNumber("equipmentLoose", count.EquipmentLoose);
        json.WriteNumber("equipmentTwice", count.EquipmentTwice);
        json.WriteStartObject("equipmentPlaces");
        foreach (var (place, n) in count.EquipmentPlaces.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(place, n);
        json.WriteEndObject();
        json.WriteNumber("zombie", count.Zombie);
        json.WriteNumber("zombieLoose", count.ZombieLoose);
        json.WriteNumber("zombieTwice", count.ZombieTwice);
        json.WriteStartObject("zombiePlaces");
        foreach (var (place, n) in count.ZombiePlaces.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(place, n);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>Each node as far as it can be seen: clipped by the masks of the lists it sits in, left out when scrolled away.</summary>
    private static void WriteNodes(Utf8JsonWriter json, Node node, Rect? clip = null)
    {
        if (!node.ActiveInHierarchy) return;
        var bounds = node.ScreenBounds;
        var r = clip is { } c ? Rect.Intersect(bounds, c) : bounds;
        if (r.width > 0 && r.height > 0)
        {
            json.WriteStartObject();
            json.WriteString("name", node.Name);
            json.WriteNumber("x", MathF.Round(r.x, 1));
            json.WriteNumber("y", MathF.Round(r.y, 1));
            json.WriteNumber("w", MathF.Round(r.width, 1));
            json.WriteNumber("h", MathF.Round(r.height, 1));
            if (node.GetComponent<Text>() is { } text) json.WriteString("text", text.Value);
            if (node.GetComponent<Selectable>() is { } s) json.WriteBoolean("enabled", s.IsInteractable());
            if (node.GetComponent<TextField>() is { } field) json.WriteBoolean("focused", field.IsFocused);
            json.WriteEndObject();
        }
        if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            clip = clip is { } outer ? Rect.Intersect(outer, bounds) : bounds;
            if (clip.Value.width <= 0 || clip.Value.height <= 0) return;
        }
        foreach (var child in node.Children) WriteNodes(json, child, clip);
    }

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
