using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Lastlight.Desktop;

/// <summary>The window: its size as the user drags it, full screen, the keys the window itself answers, the cursor and the frame rate.</summary>
internal sealed partial class LastlightGame
{
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return; // minimised
        if (!_graphics.IsFullScreen) _windowedSize = (bounds.Width, bounds.Height);
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _log.LogInformation("Window resized to {Width}x{Height}", bounds.Width, bounds.Height);
    }

    /// <summary>F11, or Alt+Enter as many games have it.</summary>
    private static bool IsFullScreenToggle(Keys key)
    {
        if (key == Keys.F11) return true;
        var keyboard = Keyboard.GetState();
        return key == Keys.Enter && (keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt));
    }

    /// <summary>Ctrl+V (or Shift+Insert) pastes text into the focused field.</summary>
    private static bool IsPaste(Keys key)
    {
        var keyboard = Keyboard.GetState();
        bool ctrl = keyboard.IsKeyDown(Keys.LeftControl) || keyboard.IsKeyDown(Keys.RightControl);
        bool shift = keyboard.IsKeyDown(Keys.LeftShift) || keyboard.IsKeyDown(Keys.RightShift);
        return (key == Keys.V && ctrl) || (key == Keys.Insert && shift);
    }

    private void ToggleFullScreen()
    {
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.Width;
            _graphics.PreferredBackBufferHeight = _windowedSize.Height;
        }
        else
        {
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            _graphics.IsFullScreen = true;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        _graphics.ApplyChanges();
        _log.LogInformation("Full screen {State}", _graphics.IsFullScreen ? "on" : "off");
    }

    /// <summary>A hand over what can be pressed, a text bar over a field, the arrow elsewhere; set only when it changes.</summary>
    private void ShowCursor(HoverCursor cursor)
    {
        if (cursor == _cursor) return;
        _cursor = cursor;
        Mouse.SetCursor(cursor switch
        {
            HoverCursor.Hand => MouseCursor.Hand,
            HoverCursor.Text => MouseCursor.IBeam,
            _ => MouseCursor.Arrow,
        });
    }

    private HoverCursor _cursor;

    private void SetFrameRate(int fps)
    {
        if (fps == _currentFps) return;
        _currentFps = fps;
        TargetElapsedTime = FrameRatePolicy.FrameTime(fps);
    }
}
