using System.Collections;

namespace Juyi.Platform;

/// <summary>Something a routine can wait for.</summary>
public interface IWait
{
    bool IsDone { get; }
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitSeconds : IWait
{
    private readonly float _until;
    public WaitSeconds(float seconds) => _until = Engine.Current.Time.Time + seconds;
    public bool IsDone => Engine.Current.Time.Time >= _until;
}

/// <summary>
/// A stepwise routine over a C# iterator. Yielding null waits for the next frame, an <see cref="IWait"/> until it is
/// done, another iterator until that one has finished. The first step runs at once when the routine starts.
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new();
    private IWait _waiting;
    internal Component Owner;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Advances until the routine waits; returns false when it has finished.</summary>
    internal bool Advance()
    {
        if (IsDone) return false;
        if (_waiting != null)
        {
            if (!_waiting.IsDone) return true;
            _waiting = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait w:
                    if (w.IsDone) continue;
                    _waiting = w;
                    return true;
                default:
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}

public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly Scene _scene;

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        // First step at once, as a routine's opening code runs inside the call that starts it.
        if (r.Advance()) _running.Add(r);
        return r;
    }

    internal void Step()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.Owner != null && (r.Owner.Destroyed || r.Owner.GameObject.IsDestroyed)) { r.Stop(); continue; }
            r.Advance();
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    internal void StopOwnedBy(Component c)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == c) _running[i].Stop();
    }
}
