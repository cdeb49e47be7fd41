/*
 * Checks a built object tree against attributes that scripts carry on their class or members, and
 * checks that each Animator's figure has the bones its clips move. Check walks the roots depth
 * first; for each component it takes the rules Collect found by reflection, cached per type, reads
 * the member's value and passes it to CheckStates or CheckLayout. The tree must already have its
 * fields set, since the rules read live values. Problems are added to the ContentErrors and the
 * walk goes on.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace ClinicRounds.Engine;

/// <summary>
/// What scripts expect of a built tree beyond its references: the animator states they play by name
/// (<see cref="AnimatorStatesAttribute"/>) and the children they take by index (<see cref="ChildLayoutAttribute"/>).
/// Unset references are skipped; a missing reference is the reference's own problem.
/// </summary>
internal static class ScriptExpectations
{
    /// <summary>
    /// One attributed place on a script. Get is null and Member empty when the attribute sits on
    /// the class itself; otherwise Get reads the member from a component.
    /// </summary>
    sealed record Rule(string Member, Func<object, object?>? Get, AnimatorStatesAttribute[] States, ChildLayoutAttribute[] Layouts);

    /// <summary>
    /// Shared by all checks. Rules depend only on the type, so a Collect run twice by racing
    /// threads gives an equal result.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Rule[]> Cache = new();

    public static void Check(IEnumerable<SceneObject> roots, string file, ContentErrors errors)
    {
        foreach (var root in roots) Walk(root, file, errors);
    }

    static void Walk(SceneObject o, string file, ContentErrors errors)
    {
        foreach (var c in o.GetComponents<Component>())
        {
            // Needs no attribute: every Animator has its bones checked, besides any rules its own
            // type carries.
            if (c is Animator animator) CheckBones(animator, $"{ContentErrors.At(file, o.Path)}: Animator", errors);
            foreach (var rule in Cache.GetOrAdd(c.GetType(), Collect))
                Check(c, rule, $"{ContentErrors.At(file, o.Path)}: {c.GetType().Name}{(rule.Member.Length > 0 ? "." + rule.Member : "")}", errors);
        }
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].SceneObject, file, errors);
    }

    static void Check(Component c, Rule rule, string at, ContentErrors errors)
    {
        object? value = rule.Get?.Invoke(c);
        // The attribute's place decides what is checked. On the class, its states are looked for
        // on the Animator beside the script; on an Animator member, on that Animator. On a string
        // member the value itself is the state name, so a field holding "Wave" checks "Wave" and
        // the attribute's own list is not used. Null and empty values are skipped.
        foreach (var states in rule.States)
        {
            if (rule.Get == null) CheckStates(c.GetComponent<Animator>(), c.SceneObject, states.States, at, errors);
            else if (value is Animator animator) CheckStates(animator, animator.SceneObject, states.States, at, errors);
            else if (value is string name && name.Length > 0) CheckStates(c.GetComponent<Animator>(), c.SceneObject, new[] { name }, at, errors);
        }
        // A class-level rule has no layouts, and an unset member has no object to measure.
        if (rule.Layouts.Length == 0 || value == null) return;
        foreach (var target in Targets(value))
            foreach (var layout in rule.Layouts)
                CheckLayout(target, layout, at, errors);
    }

    static void CheckStates(Animator? animator, SceneObject owner, string[] states, string at, ContentErrors errors)
    {
        // A missing Animator or controller is reported once with all the states, since no single
        // state can be looked up without them.
        if (animator == null) { errors.Add($"{at}: plays {Quote(states)} but '{owner.Path}' has no Animator"); return; }
        var controller = animator.Controller;
        if (controller == null) { errors.Add($"{at}: plays {Quote(states)} but the Animator on '{animator.SceneObject.Path}' has no controller"); return; }
        foreach (var s in states)
            if (controller.FindState(s) == null)
                errors.Add($"{at}: plays '{s}', a state the Animator on '{animator.SceneObject.Path}' does not have " +
                           $"(its controller {controller.Name} has {Quote(controller.States.Select(x => x.Name))})");
    }

    /// <summary>Every bone the controller's clips move must be an object of the figure, by the rig's name for it.</summary>
    static void CheckBones(Animator animator, string at, ContentErrors errors)
    {
        if (animator.Controller is not { } controller) return;
        var rig = animator.Rig ?? HumanoidRig.Standard;
        // Several states can share a clip, so the set keeps each bone and clip pair to one report,
        // in a steady order. A bone missing for two clips still gives two entries.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var state in controller.States)
        {
            // A state may have blend motions, a clip of its own, or both; either source can yield
            // null, which the loop skips.
            var clips = state.Blend?.Motions.Select(m => m.Clip) ?? Enumerable.Empty<AnimationClip?>();
            foreach (var clip in clips.Append(state.Clip))
                if (clip != null)
                    foreach (var curve in clip.Bones)
                        if (animator.Transform.FindDeep(rig.NameOf(curve.Bone)) == null) missing.Add($"{curve.Bone} ('{rig.NameOf(curve.Bone)}', moved by clip {clip.Name})");
        }
        foreach (var m in missing) errors.Add($"{at}: controller {controller.Name} moves bone {m}, which the figure does not have");
    }

    static void CheckLayout(SceneObject target, ChildLayoutAttribute layout, string at, ContentErrors errors)
    {
        // A negative Count means the number of children is not checked.
        if (layout.Count >= 0 && target.Transform.ChildCount != layout.Count)
        {
            int n = target.Transform.ChildCount;
            errors.Add($"{at}: '{target.Path}' has {n} {(n == 1 ? "child" : "children")}; the script takes {layout.Count}");
        }
        var level = new List<SceneObject> { target };
        foreach (var seg in layout.Path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = new List<SceneObject>();
            foreach (var o in level)
            {
                var kids = o.Transform;
                // A wildcard over an object without children adds nothing and is no error.
                if (seg == "*") { for (int i = 0; i < kids.ChildCount; i++) next.Add(kids.GetChild(i).SceneObject); continue; }
                // A segment other than "*" must be a whole number, or int.Parse throws.
                int index = int.Parse(seg, System.Globalization.CultureInfo.InvariantCulture);
                if (index < kids.ChildCount) next.Add(kids.GetChild(index).SceneObject);
                else errors.Add($"{at}: '{o.Path}' has no child {index} (the script takes child {layout.Path} of '{target.Path}')");
            }
            level = next;
        }
        // Only the objects at the end of the path need the component, and a derived type or an
        // implementation of an interface satisfies it.
        if (layout.Component is { } type)
            foreach (var o in level)
                if (!o.GetComponents<Component>().Any(type.IsInstanceOfType))
                    errors.Add($"{at}: '{o.Path}' has no {type.Name} (the script takes it from child {layout.Path} of '{target.Path}')");
    }

    static IEnumerable<SceneObject> Targets(object value)
    {
        switch (value)
        {
            case SceneObject o: yield return o; break;
            case Component c: yield return c.SceneObject; break;
            // A string is also enumerable, so it is shut out here. Null entries and items that are
            // neither objects nor components are passed over.
            case IEnumerable list and not string:
                foreach (var item in list)
                    if (item is SceneObject so) yield return so;
                    else if (item is Component ic) yield return ic.SceneObject;
                break;
        }
    }

    static string Quote(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"'{n}'"));

    static Rule[] Collect(Type type)
    {
        var rules = new List<Rule>();
        var own = type.GetCustomAttributes<AnimatorStatesAttribute>(inherit: true).ToArray();
        if (own.Length > 0) rules.Add(new Rule("", null, own, Array.Empty<ChildLayoutAttribute>()));
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMembers(all))
        {
            // Methods, events, indexers and properties without a getter give null and are skipped.
            // Nothing is read yet: a getter runs only in Check, and only for members that end up
            // with a rule.
            Func<object, object?>? get = m switch
            {
                FieldInfo f => f.GetValue,
                PropertyInfo p when p.GetIndexParameters().Length == 0 && p.GetMethod != null => p.GetValue,
                _ => null,
            };
            if (get == null) continue;
            var states = m.GetCustomAttributes<AnimatorStatesAttribute>(inherit: true).ToArray();
            var layouts = m.GetCustomAttributes<ChildLayoutAttribute>(inherit: true).ToArray();
            if (states.Length + layouts.Length > 0) rules.Add(new Rule(m.Name, get, states, layouts));
        }
        return rules.ToArray();
    }
}
