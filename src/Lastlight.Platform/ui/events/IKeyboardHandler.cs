namespace Lastlight.Platform.Ui;

/// <summary>Keys and typed characters, delivered to the node that has the keyboard focus.</summary>
public interface IKeyboardHandler : IEventHandler
{
    void OnKey(KeyEventData eventData);
    void OnTextInput(char character);
}
