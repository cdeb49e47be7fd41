using ClinicRounds.Backend;

namespace ClinicRounds.Bench;

/// <summary>
/// Keeps the frames of named phases in arrays made up front, so recording a frame allocates nothing and the
/// bytes it reports are the game's own. Prints one line per phase for the parent harness to gather.
/// </summary>
public sealed class FrameRecorder
{
    const int Capacity = 20000;
    readonly double[] _ms = new double[Capacity];
    readonly int[] _calls = new int[Capacity], _drawn = new int[Capacity], _inScene = new int[Capacity], _phase = new int[Capacity], _triangles = new int[Capacity];
    readonly long[] _bytes = new long[Capacity];
    readonly double[] _step = new double[Capacity], _scene = new double[Capacity], _ui = new double[Capacity], _present = new double[Capacity];
    // Room for every phase up front, so starting one allocates nothing in the frame it starts in.
    readonly List<string> _names = new(64);
    readonly List<bool> _isSwitch = new(64);
    readonly List<double> _cpuMs = new(64);
    TimeSpan _cpuAtBegin;
    int _count;

    /// <summary>The phase the next frames belong to, or −1 to leave them out.</summary>
    public int Phase = -1;

    public int Begin(string name, bool isSwitch = false)
    {
        End();
        _names.Add(name);
        _isSwitch.Add(isSwitch);
        _cpuMs.Add(0);
        _cpuAtBegin = Environment.CpuUsage.TotalTime;
        return Phase = _names.Count - 1;
    }

    /// <summary>Ends the phase; its CPU time (every thread of the process: the software rasteriser's too) is kept, since on a shared machine it moves less than the wall clock.</summary>
    public void End()
    {
        if (Phase >= 0) _cpuMs[Phase] += (Environment.CpuUsage.TotalTime - _cpuAtBegin).TotalMilliseconds;
        Phase = -1;
    }

    public void Rename(int phase, string name) => _names[phase] = name;

    public int FramesIn(int phase)
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (_phase[i] == phase) n++;
        return n;
    }

    /// <summary>Keeps a frame; <paramref name="harnessBytes"/> (what the driving script itself allocated in it) is not counted as the game's.</summary>
    public void Record(FrameSample s, long harnessBytes = 0)
    {
        if (Phase < 0 || _count == Capacity) return;
        _ms[_count] = s.Milliseconds;
        _calls[_count] = s.DrawCalls;
        _drawn[_count] = s.MeshesDrawn;
        _inScene[_count] = s.MeshesInScene;
        _bytes[_count] = Math.Max(0, s.AllocatedBytes - harnessBytes);
        _step[_count] = s.StepMs;
        _scene[_count] = s.SceneMs;
        _ui[_count] = s.UIMs;
        _present[_count] = s.PresentMs;
        _triangles[_count] = s.Triangles;
        _phase[_count++] = Phase;
    }

    /// <summary>"phase|name|switch|frames|median|p99|max|calls|drawn|inScene|bytesPerFrame|framesAllocating|step|scene|ui|present|cpuPerFrame|worstFrame|worstParts|triangles" (the parts and the triangles as medians; the worst frame's index in the phase and its parts)</summary>
    public void Print(TextWriter o)
    {
        for (int p = 0; p < _names.Count; p++)
        {
            var ms = new List<double>();
            var parts = new[] { new List<double>(), new List<double>(), new List<double>(), new List<double>() };
            var triangles = new List<double>();
            long bytes = 0;
            int allocating = 0, calls = 0, drawn = 0, inScene = 0, worst = -1, nth = 0, worstNth = 0;
            for (int i = 0; i < _count; i++)
            {
                if (_phase[i] != p) continue;
                if (worst < 0 || _ms[i] > _ms[worst]) { worst = i; worstNth = nth; }
                nth++;
                ms.Add(_ms[i]);
                parts[0].Add(_step[i]); parts[1].Add(_scene[i]); parts[2].Add(_ui[i]); parts[3].Add(_present[i]);
                triangles.Add(_triangles[i]);
                bytes += _bytes[i];
                if (_bytes[i] > 0) allocating++;
                calls = Math.Max(calls, _calls[i]);
                drawn = Math.Max(drawn, _drawn[i]);
                inScene = Math.Max(inScene, _inScene[i]);
            }
            if (ms.Count == 0) continue;
            ms.Sort();
            foreach (var l in parts) l.Sort();
            triangles.Sort();
            o.WriteLine(FormattableString.Invariant(
                $"phase|{_names[p]}|{(_isSwitch[p] ? 1 : 0)}|{ms.Count}|{Percentile(ms, 0.5):0.00}|{Percentile(ms, 0.99):0.00}|{ms[^1]:0.00}|{calls}|{drawn}|{inScene}|{bytes / (double)ms.Count:0.0}|{allocating}|{Percentile(parts[0], 0.5):0.00}|{Percentile(parts[1], 0.5):0.00}|{Percentile(parts[2], 0.5):0.00}|{Percentile(parts[3], 0.5):0.00}|{_cpuMs[p] / ms.Count:0.00}|{worstNth}|{_step[worst]:0.0}/{_scene[worst]:0.0}/{_ui[worst]:0.0}/{_present[worst]:0.0}|{Percentile(triangles, 0.5):0}"));
        }
    }

    /// <summary>
    /// Every kept frame as one CSV line per frame in "DIR/PHASE.csv", appended (the runs of one harness call share
    /// a file), for finding what the slow frames are made of. Set by the harness when CR_FRAME_DUMP names a folder.
    /// </summary>
    public void Dump(string dir)
    {
        Directory.CreateDirectory(dir);
        for (int p = 0; p < _names.Count; p++)
        {
            var file = Path.Combine(dir, string.Concat(_names[p].Select(c => char.IsLetterOrDigit(c) ? c : '-')) + ".csv");
            bool fresh = !File.Exists(file);
            using var w = new StreamWriter(file, append: true);
            if (fresh) w.WriteLine("pid,nth,ms,step,scene,ui,present,bytes,calls,drawn,triangles");
            int nth = 0, pid = Environment.ProcessId;
            for (int i = 0; i < _count; i++)
            {
                if (_phase[i] != p) continue;
                w.WriteLine(FormattableString.Invariant(
                    $"{pid},{nth++},{_ms[i]:0.00},{_step[i]:0.00},{_scene[i]:0.00},{_ui[i]:0.00},{_present[i]:0.00},{_bytes[i]},{_calls[i]},{_drawn[i]},{_triangles[i]}"));
            }
        }
    }

    public static double Percentile(List<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        double pos = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
