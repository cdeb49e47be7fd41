/*
 * Walks the object trees under a scene's roots, gathers the distinct sequences their components
 * hold, then tries each track's binding and each clip's hooks against that scene without playing
 * anything. Binding and hook reading go through the same SequencePaths and ValueReader calls that
 * PlayableGraph uses at play time. A ValueError becomes an entry in the error list, so checking
 * carries on to the next track or hook.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace ClinicRounds.Engine;

/// <summary>
/// Checks the sequences a built scene names against that scene: every track's bound object (and the component
/// it acts on, the animator states it plays), every signal's hook targets. Messages name the sequence file,
/// the track and the field, and the scene file after them.
/// </summary>
internal static class SequenceChecks
{
    /// <summary>
    /// Getters by component type, worked out once per type; racing threads may compute the same
    /// entry twice, but they share one stored result.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Func<object, object?>[]> Fields = new();

    public static void Check(IReadOnlyList<SceneObject> roots, string sceneFile, ContentErrors errors)
    {
        var used = new List<SequenceAsset>();
        foreach (var r in roots) Collect(r, used);
        if (used.Count == 0) return;
        var paths = new SequencePaths(roots);
        foreach (var asset in used) Check(asset, paths, sceneFile, errors);
    }

    static void Collect(SceneObject o, List<SequenceAsset> used)
    {
        foreach (var c in o.AllComponents)
            foreach (var get in Fields.GetOrAdd(c.GetType(), SequenceFields))
                switch (get(c))
                {
                    case SequenceAsset s: if (!used.Contains(s)) used.Add(s); break;
                    case IEnumerable list:
                        foreach (var item in list) if (item is SequenceAsset si && !used.Contains(si)) used.Add(si);
                        break;
                }
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].SceneObject, used);
    }

    static Func<object, object?>[] SequenceFields(Type type)
    {
        var result = new List<Func<object, object?>>();
        foreach (var m in SceneMembers.Of(type).Values)
        {
            var t = m.Type;
            // The declared type decides, not the value held: SequenceAsset, SequenceAsset[] and
            // List<SequenceAsset> match, while a dictionary with two type arguments does not.
            if (t == typeof(SequenceAsset) || (typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string)
                && (t.GetElementType() == typeof(SequenceAsset) || (t.IsGenericType && t.GetGenericArguments() is [var a] && a == typeof(SequenceAsset)))))
                result.Add(m.Get);
        }
        return result.ToArray();
    }

    static void Check(SequenceAsset asset, SequencePaths paths, string sceneFile, ContentErrors errors)
    {
        foreach (var track in asset.Tracks)
        {
            string at = $"{asset.File}: {track.Describe()}";
            string inScene = $" (in {sceneFile})";
            SceneObject? bound = null;
            try { bound = paths.Bind(track).Object; }
            catch (ValueError e) { errors.Add($"{at}: {e.Message}{inScene}"); }
            // After a failed bind there is no object to test, but the clips' hooks below are still
            // checked.
            if (bound != null)
                foreach (var problem in track.CheckBinding(bound)) errors.Add($"{at}: {problem}{inScene}");
            for (int i = 0; i < track.Clips.Count; i++)
            {
                var clip = track.Clips[i];
                foreach (var m in SceneMembers.Of(clip.GetType()).Values)
                {
                    if (m.Type != typeof(SequenceHook) || m.Get(clip) is not SequenceHook hook) continue;
                    var reader = new ValueReader(paths, asset.FindAsset);
                    // Lowers the first letter so that a member Hook on the third clip is reported
                    // as "clip 2: hook".
                    string field = $"{at}: clip {i}: {char.ToLowerInvariant(m.Name[0])}{m.Name[1..]}";
                    try { reader.Read(hook.Json, typeof(EventHook), null); }
                    catch (ValueError e) { errors.Add($"{field}{e.Suffix}: {e.Message}{inScene}"); }
                    // The reader throws for some problems and collects others in Deferred, so both
                    // must be reported.
                    foreach (var d in reader.Deferred) errors.Add($"{field}{d.Suffix}: {d.Message}{inScene}");
                }
            }
        }
    }
}
