using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Physics;

/// <summary>Writes every trigger contact it receives, 3D and 2D, into the running test's list as "id.kind:other".</summary>
public class ContactLog : GameScript
{
    static readonly AsyncLocal<List<string>?> s_events = new();

    /// <summary>The contacts of the running test (each test, and what it starts, has its own list).</summary>
    public static List<string> Events => s_events.Value ??= new();
    public string Id = "";
    public Action<ContactLog, string>? OnContact;

    void Add(string kind, string other) { Events.Add($"{Id}.{kind}:{other}"); OnContact?.Invoke(this, kind); }

    protected internal override void OnTriggerEnter(Collider other) => Add("enter", other.Name);
    protected internal override void OnTriggerStay(Collider other) => Add("stay", other.Name);
    protected internal override void OnTriggerExit(Collider other) => Add("exit", other.Name);
    protected internal override void OnTriggerEnter2D(Collider2D other) => Add("enter2D", other.Tag);
    protected internal override void OnTriggerStay2D(Collider2D other) => Add("stay2D", other.Tag);
    protected internal override void OnTriggerExit2D(Collider2D other) => Add("exit2D", other.Tag);

    public static ContactLog On(SceneObject o, string id)
    {
        var log = new ContactLog { Id = id };
        o.AddComponent(log);
        return log;
    }

    /// <summary>Returns the events so far and starts a new list.</summary>
    public static string[] Take()
    {
        var all = Events.ToArray();
        Events.Clear();
        return all;
    }
}
