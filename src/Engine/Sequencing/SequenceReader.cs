/*
 * Turns the parsed JSON of one sequence into a SequenceAsset, going from Read to ReadTrack to
 * ReadClip, with KindField setting the fields particular to a clip type. Problems in the content
 * are added to the shared ContentErrors and reading goes on, so one pass can report many. A null
 * return drops that track or clip, while a returned object may still have errors recorded against
 * it. SequenceLibrary therefore compares the error count before and after Read and keeps the asset
 * when it has not grown.
 */
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// Reads one sequence file: <c>{"format": 1, "duration": 6, "tracks": [{"type": "SubtitleTrack", "bind":
/// "/HUD/Story/Subtitles", "clips": [{"start": 0.5, "duration": 2, "easeIn": 0.3, "subtitleText": "Hello"}]}]}</c>.
/// Every problem is listed, naming the file, the track and the field; object paths are checked where the
/// sequence is used (<see cref="SequenceChecks"/>).
/// </summary>
internal static class SequenceReader
{
    /// <summary>
    /// Member names as declared in C#, not the keys written in files. A key such as "Start" misses
    /// the "start" case in ReadClip and reaches KindField, which uses this set to refuse it, so
    /// timing values cannot be set without the checks in Timing.
    /// </summary>
    static readonly HashSet<string> TimingFields = new(StringComparer.Ordinal) { "Start", "Duration", "EaseIn", "EaseOut" };

    /// <summary>
    /// Returns null when the root is not an object; a non-null asset is no sign of success.
    /// </summary>
    public static SequenceAsset? Read(JsonElement root, string name, string file, SequenceTrackTypes types, AssetFinder assets, ContentErrors errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{file}: a sequence file holds one object with \"format\", \"duration\" and \"tracks\", not {SceneJson.Describe(root)}");
            return null;
        }
        var asset = new SequenceAsset { Name = name, File = file, FindAsset = assets };
        bool format = false, duration = false;
        // Held until all keys are seen, because keys may come in any order and ReadClip compares
        // clip ends with asset.Duration.
        JsonElement? tracks = null;
        foreach (var p in SceneJson.Properties(root, d => errors.Add($"{file}: key '{d}' is written twice")))
        {
            switch (p.Name)
            {
                case "format": format = true; SpecReader.CheckFormat(p.Value, file, errors); break;
                case "duration":
                    duration = true;
                    if (Seconds(p.Value, out var d) is { } err) errors.Add($"{file}: duration: {err}");
                    else if (d <= 0) errors.Add($"{file}: duration: a sequence lasts more than 0 seconds");
                    else asset.Duration = d;
                    break;
                case "tracks": tracks = p.Value; break;
                default: errors.Add($"{file}: unknown key '{p.Name}' (a sequence file has format, duration, tracks)"); break;
            }
        }
        if (!format) errors.Add($"{file}: \"format\": {SpecReader.Format} is missing");
        if (!duration) errors.Add($"{file}: \"duration\" (seconds) is missing");
        if (tracks is not { } list) { errors.Add($"{file}: \"tracks\" is missing"); return asset; }
        if (list.ValueKind != JsonValueKind.Array) { errors.Add($"{file}: 'tracks' must be a list, not {SceneJson.Describe(list)}"); return asset; }
        // Counts rejected entries too, so messages give the position in the file: if track 0 is
        // dropped, the next is still track 1 although it is stored first.
        int i = 0;
        foreach (var t in list.EnumerateArray())
        {
            if (ReadTrack(t, i, asset, types, assets, errors) is { } track) asset.Tracks.Add(track);
            i++;
        }
        return asset;
    }

    static SequenceTrack? ReadTrack(JsonElement v, int index, SequenceAsset asset, SequenceTrackTypes types, AssetFinder assets, ContentErrors errors)
    {
        string file = asset.File;
        if (v.ValueKind != JsonValueKind.Object) { errors.Add($"{file}: track {index}: expected an object with type, bind and clips, got {SceneJson.Describe(v)}"); return null; }
        string? typeName = null, bind = null;
        JsonElement? clips = null;
        // Kept back because their message uses Describe(), which needs the track to exist with its
        // type and path set. If the type fails, they go unreported.
        var unknown = new List<string>();
        foreach (var p in SceneJson.Properties(v, d => errors.Add($"{file}: track {index}: key '{d}' is written twice")))
        {
            switch (p.Name)
            {
                case "type": typeName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; if (typeName == null) errors.Add($"{file}: track {index}: type: expected a track type name, got {SceneJson.Describe(p.Value)}"); break;
                case "bind": bind = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; if (bind == null) errors.Add($"{file}: track {index}: bind: expected an object path, got {SceneJson.Describe(p.Value)}"); break;
                case "clips": clips = p.Value; break;
                default: unknown.Add(p.Name); break;
            }
        }
        // A "type" of the wrong kind was already reported in the loop, so the lookup limits this
        // message to a key that is absent.
        if (typeName == null) { if (!v.TryGetProperty("type", out _)) errors.Add($"{file}: track {index}: \"type\" is missing"); return null; }
        var type = types.Find(typeName, out var typeError);
        if (type == null) { errors.Add($"{file}: track {index}: type: {typeError}"); return null; }
        SequenceTrack track;
        try { track = (SequenceTrack)Activator.CreateInstance(type)!; }
        catch (Exception e) { errors.Add($"{file}: track {index}: {typeName} cannot be created: {(e as System.Reflection.TargetInvocationException)?.InnerException?.Message ?? e.Message}"); return null; }
        // Index, TypeName and Bind must be set before Describe() builds the prefix for the
        // messages below.
        track.Index = index;
        track.TypeName = typeName;
        track.Bind = bind ?? "";
        string at = $"{file}: {track.Describe()}";
        foreach (var k in unknown) errors.Add($"{at}: unknown key '{k}' (a track has type, bind, clips)");
        if (bind == null && track.NeedsBinding) errors.Add($"{at}: \"bind\" is missing: the path of the object the track acts on");
        if (clips is not { } list) { errors.Add($"{at}: \"clips\" is missing"); return track; }
        if (list.ValueKind != JsonValueKind.Array) { errors.Add($"{at}: 'clips' must be a list, not {SceneJson.Describe(list)}"); return track; }
        var reader = new ValueReader(null, assets);
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            if (ReadClip(c, $"{at}: clip {i}", track, asset.Duration, reader, errors) is { } clip) track.Clips.Add(clip);
            i++;
        }
        return track;
    }

    /// <summary>
    /// Gives null when a field cannot be read or the duration is missing. The range and consistency
    /// checks at the end add errors but still return the clip.
    /// </summary>
    static SequenceClip? ReadClip(JsonElement v, string at, SequenceTrack track, double sequenceDuration, ValueReader reader, ContentErrors errors)
    {
        if (v.ValueKind != JsonValueKind.Object) { errors.Add($"{at}: expected an object with start, duration and the clip's fields, got {SceneJson.Describe(v)}"); return null; }
        SequenceClip clip;
        try { clip = (SequenceClip)Activator.CreateInstance(track.ClipType)!; }
        catch (Exception e) { errors.Add($"{at}: {track.ClipType.Name} cannot be created: {(e as System.Reflection.TargetInvocationException)?.InnerException?.Message ?? e.Message}"); return null; }
        // The &= operator does not short-circuit, so the remaining fields are still read and
        // reported after one has failed.
        bool hasDuration = false, ok = true;
        foreach (var p in SceneJson.Properties(v, d => errors.Add($"{at}: key '{d}' is written twice")))
        {
            switch (p.Name)
            {
                case "start": ok &= Timing(p, at, errors, out clip.Start); break;
                case "duration": hasDuration = true; ok &= Timing(p, at, errors, out clip.Duration); break;
                case "easeIn": ok &= Timing(p, at, errors, out clip.EaseIn); break;
                case "easeOut": ok &= Timing(p, at, errors, out clip.EaseOut); break;
                default:
                    ok &= KindField(p, at, clip, track, reader, errors);
                    break;
            }
        }
        if (!hasDuration) { errors.Add($"{at}: \"duration\" (seconds) is missing"); ok = false; }
        // The checks below compare fields with each other and would give misleading follow-on
        // errors if one had not been read.
        if (!ok) return null;
        if (clip.Duration <= 0) errors.Add($"{at}: duration: a clip lasts more than 0 seconds");
        else if (clip.EaseIn + clip.EaseOut > clip.Duration + 1e-9) errors.Add($"{at}: easeIn {clip.EaseIn} and easeOut {clip.EaseOut} together are longer than the clip ({clip.Duration} s)");
        // Skipped when the sequence's own duration was rejected, as there is then no end to
        // compare with.
        if (sequenceDuration > 0 && clip.End > sequenceDuration + 1e-9) errors.Add($"{at}: ends at {clip.End:0.###} s, after the sequence's end at {sequenceDuration:0.###} s");
        // Rules of the clip's own type, run once its fields are set; SoundClip, for example, wants
        // a sound and a volume within 0..1.
        if (clip.Check() is { } problem) errors.Add($"{at}: {problem}");
        return clip;
    }

    static bool KindField(JsonProperty p, string at, SequenceClip clip, SequenceTrack track, ValueReader reader, ContentErrors errors)
    {
        var member = SceneMembers.Find(clip.GetType(), p.Name, out var fieldError, lenient: true);
        if (member == null || TimingFields.Contains(member.Name))
        {
            // Lists the writable, non-timing fields for the message, spelled as in files: Volume
            // is shown as volume.
            var own = SceneMembers.Of(clip.GetType()).Where(kv => !kv.Value.ReadOnly && !TimingFields.Contains(kv.Key)).Select(kv => kv.Key).Order(StringComparer.Ordinal).ToList();
            errors.Add($"{at}: {p.Name}: {fieldError ?? "unknown field"} ({track.TypeName} clips take start, duration, easeIn, easeOut{(own.Count > 0 ? ", " + string.Join(", ", own.Select(Lower)) : "")})");
            return false;
        }
        try
        {
            // A hook stays raw JSON because its targets are bound when the sequence starts; other
            // types are converted now.
            object? value = member.Type == typeof(SequenceHook) ? Hook(p.Value) : reader.Read(p.Value, member.Type, null);
            member.Set(clip, value);
            return true;
        }
        catch (ValueError e) { errors.Add($"{at}: {p.Name}{e.Suffix}: {e.Message}"); }
        catch (System.Reflection.TargetInvocationException e) { errors.Add($"{at}: {p.Name}: {e.InnerException?.Message ?? e.Message}"); }
        return false;
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so the hook stays readable after that
    /// document is disposed. The entries inside the list are not checked here.
    /// </summary>
    static SequenceHook Hook(JsonElement v)
        => v.ValueKind == JsonValueKind.Array
            ? new SequenceHook(v.Clone())
            : throw new ValueError($"expected a list of calls like [{{\"to\": \"/Path\", \"call\": \"Type.Operation\"}}], got {SceneJson.Describe(v)}");

    static string Lower(string s) => s.Length > 0 && char.IsUpper(s[0]) ? char.ToLowerInvariant(s[0]) + s[1..] : s;

    /// <summary>
    /// Zero passes, as a start or an ease may be 0; ReadClip itself demands a duration above 0.
    /// </summary>
    static bool Timing(JsonProperty p, string at, ContentErrors errors, out double value)
    {
        if (Seconds(p.Value, out value) is { } err) { errors.Add($"{at}: {p.Name}: {err}"); return false; }
        if (value < 0) { errors.Add($"{at}: {p.Name}: {value} is below 0"); return false; }
        return true;
    }

    /// <summary>
    /// Returns null on success, otherwise the reason. Negative numbers pass and are left to the
    /// callers; 999999 is accepted and 1000000 is not.
    /// </summary>
    static string? Seconds(JsonElement v, out double value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number) return $"expected seconds, got {SceneJson.Describe(v)}";
        value = v.GetDouble();
        return double.IsFinite(value) && value < 1e6 ? null : $"{v.GetRawText()} is out of range";
    }
}
