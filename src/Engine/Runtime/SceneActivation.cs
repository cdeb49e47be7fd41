using System.Diagnostics;

namespace ClinicRounds.Engine;

/// <summary>
/// Creates and enables the scripts of a freshly opened scene in scene order (an object's scripts, then its
/// children, each root's subtree before the next root), as far as a time budget allows, and picks up where it
/// stopped on the next call. Spreading only cuts the same walk into pieces; it never reorders it.
/// </summary>
internal sealed class SceneActivation
{
    struct Visit
    {
        public SceneObject Object;
        public int Component;
        public int Child;
    }

    readonly Lifecycle _lifecycle;
    readonly SceneObject[] _roots;
    readonly List<Visit> _stack = new();
    int _nextRoot;

    public Scene Scene { get; }
    public SceneLoad? Load { get; }

    public SceneActivation(Lifecycle lifecycle, Scene scene, SceneLoad? load)
    {
        _lifecycle = lifecycle;
        Scene = scene;
        Load = load;
        _roots = scene.Roots.ToArray();
    }

    /// <summary>Walks on until done or until <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp) has passed; at least one script per call. True when done.</summary>
    public bool Continue(long deadline)
    {
        bool outOfTime = false;
        while (true)
        {
            if (_stack.Count == 0)
            {
                if (_nextRoot == _roots.Length) return true;
                _stack.Add(new Visit { Object = _roots[_nextRoot++] });
                continue;
            }
            int top = _stack.Count - 1;
            var v = _stack[top];
            var o = v.Object;
            // A creation step may switch its own object off: the rest of it and its children are skipped.
            if (!o.ActiveInHierarchy) { _stack.RemoveAt(top); continue; }
            var comps = o.Components;
            if (v.Component < comps.Count)
            {
                var c = comps[v.Component];
                // Out of time: stop in front of the next script, so a walk with none left reports done at once.
                if (c is GameScript && outOfTime) return false;
                v.Component++;
                _stack[top] = v;
                if (c is GameScript s)
                {
                    _lifecycle.Activate(s);
                    outOfTime = Stopwatch.GetTimestamp() >= deadline;
                }
                continue;
            }
            var kids = o.Transform.ChildList;
            if (v.Child < kids.Count)
            {
                var child = kids[v.Child++].SceneObject;
                _stack[top] = v;
                _stack.Add(new Visit { Object = child });
                continue;
            }
            _stack.RemoveAt(top);
        }
    }
}
