/*
 * Gives scene data one script with many kinds of field to set, from numbers and colours to
 * references, assets and hooks. It has no behaviour of its own. Content reaches the fields by
 * name, as in ContentProbe.Speed, so renaming one breaks that content.
 */
using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Content;

/// <summary>A script with a field of every kind scene files set.</summary>
public sealed class ContentProbe : GameScript
{
    public int Count;
    public float Speed = 1f;
    public string Title = "";
    public bool Flag;
    public Color Tint = Color.White;
    public Vector3 Offset;
    public ProbeMood Mood;
    public int[] Steps = Array.Empty<int>();
    public List<string> Words = new();
    public CameraBlend Blend = new();
    public SceneObject? Target;
    public Transform? Anchor;
    public ContentReceiver? Receiver;
    public List<ContentReceiver> Receivers = new();
    public Material? Skin;
    public Sprite? Icon;
    public AudioClip? Sound;
    public EventHook OnDone = new();
    public EventHook<int> OnScore = new();
    /// <summary>
    /// Private, so the attribute is what opens it to scene data; Secret lets a test read the
    /// result.
    /// </summary>
    [SceneField] float _secret = 0f;

    public float Secret => _secret;
}
