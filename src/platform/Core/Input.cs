using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Juyi.Platform;

/// <summary>Keyboard polling: which keys are held, went down or went up this frame. Hosts feed it.</summary>
public sealed class Keyboard
{
    private readonly HashSet<Keys> _held = new(), _down = new(), _up = new();

    public bool IsHeld(Keys k) => _held.Contains(k);
    public bool WentDown(Keys k) => _down.Contains(k);
    public bool WentUp(Keys k) => _up.Contains(k);

    public void Press(Keys k) { if (_held.Add(k)) _down.Add(k); }
    public void Release(Keys k) { if (_held.Remove(k)) _up.Add(k); }

    internal void EndFrame() { _down.Clear(); _up.Clear(); }
}

/// <summary>The pointer (mouse or a scripted finger) in reference-space coordinates. Hosts feed it.</summary>
public sealed class Pointer
{
    public Vector2 Position { get; set; }
    public bool IsDown { get; private set; }
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }
    public float Scroll { get; private set; }

    public void MoveTo(Vector2 p) => Position = p;
    public void Press() { if (!IsDown) { IsDown = true; WentDown = true; } }
    public void Release() { if (IsDown) { IsDown = false; WentUp = true; } }
    public void AddScroll(float delta) => Scroll += delta;

    internal void EndFrame() { WentDown = false; WentUp = false; Scroll = 0; }
}

/// <summary>Another way of opening addresses, plugged into the engine as a service (tests, hosts without a desktop).</summary>
public interface IUrlOpener
{
    bool Open(Uri address);
}

/// <summary>Hands an http or https address to the system's opener as a single argument, never through a shell;
/// false when the address is not one or no opener could be started.</summary>
public static class UrlOpener
{
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https")) return false;
        var other = Engine.Current?.GetService<IUrlOpener>();
        if (other != null) return other.Open(uri);
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi)?.Dispose();
            return true;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
