using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

public class EventHookTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    public sealed class Target : GameScript
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        public void Add(float x) => Calls.Add("add " + x);
        public void Named(string s) => Calls.Add("named " + s);
    }

    [Fact]
    public void Wired_calls_run_first_in_order_and_survive_removing_code_listeners()
    {
        var t = new SceneObject("t", _world).AddComponent<Target>();
        var hook = new EventHook();
        hook.AddWired(HookBinder.Bind(t, "Ping", null, false));
        hook.AddWired(HookBinder.Bind(t, "Add", 1.5f, false));
        hook.AddListener(() => t.Calls.Add("code"));

        hook.Invoke();
        hook.RemoveAllListeners();
        hook.Invoke();

        Assert.Equal(new[] { "ping", "add 1.5", "code", "ping", "add 1.5" }, t.Calls);
    }

    [Fact]
    public void Calls_to_destroyed_targets_are_skipped_and_an_absent_hook_is_harmless()
    {
        var o = new SceneObject("t", _world);
        var t = o.AddComponent<Target>();
        var hook = new EventHook();
        hook.AddWired(HookBinder.Bind(t, "Ping", null, false));
        GameScript.Destroy(o);
        _world.Step(0.016f);
        hook.Invoke();
        Assert.Empty(t.Calls);

        EventHook? absent = null;
        absent?.Invoke();
    }

    [Fact]
    public void Typed_hooks_pass_their_value_to_dynamic_calls()
    {
        var t = new SceneObject("t", _world).AddComponent<Target>();
        var hook = new EventHook<string>();
        hook.AddWired(HookBinder.Bind(t, "Named", null, true, typeof(string)));
        hook.AddWired(HookBinder.Bind(t, "Named", "fixed", false));
        hook.Invoke("typed");
        Assert.Equal(new[] { "named typed", "named fixed" }, t.Calls);
    }

    [Theory]
    [InlineData("Nope", null)]
    [InlineData("Add", "text")]
    public void Binding_an_unknown_operation_or_wrong_argument_fails_with_a_clear_message(string op, object? arg)
    {
        var t = new SceneObject("t", _world).AddComponent<Target>();
        var e = Assert.Throws<MissingMethodException>(() => HookBinder.Bind(t, op, arg, false));
        Assert.Contains(op, e.Message);
    }
}
