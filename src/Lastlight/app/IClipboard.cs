namespace Lastlight.App;

/// <summary>The machine's clipboard, for the texts the user is offered to copy (a web address).</summary>
public interface IClipboard
{
    bool SetText(string text);
}
