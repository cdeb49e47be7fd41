namespace ClinicRounds.Engine;

public enum TextAlignment { TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>A rich-text label drawn inside its rect. The styled runs are parsed once per text change.</summary>
public sealed class Label : Component
{
    string _text = "";
    bool _dirty = true, _parsedRich;
    readonly List<TextRun> _runs = new();

    public string Text
    {
        get => _text;
        set { value ??= ""; if (ReferenceEquals(value, _text) || value == _text) return; _text = value; _dirty = true; }
    }

    public Color Color = Color.White;
    /// <summary>Reference pixels; the canvas scale applies.</summary>
    public float FontSize = 24f;
    public bool Bold;
    public bool Italic;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public bool WordWrap = true;
    /// <summary>When false the text is shown as written, tags included.</summary>
    public bool RichText = true;
    public bool Outline;
    public Color OutlineColor = Color.Black;
    /// <summary>Reference pixels.</summary>
    public float OutlineWidth = 1f;
    public bool RaycastTarget;

    /// <summary>The styled runs of <see cref="Text"/>, for the backend.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_dirty || _parsedRich != RichText)
            {
                _parsedRich = RichText;
                if (RichText) Engine.RichText.Parse(_text, _runs);
                else { _runs.Clear(); if (_text.Length > 0) _runs.Add(new TextRun { Start = 0, Length = _text.Length }); }
                _dirty = false;
            }
            return _runs;
        }
    }

    internal override void ResetForClone() => _dirty = true;
}
