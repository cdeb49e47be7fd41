using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// What one frame draws of the meshes, and in which calls: opaque renderers sorted by texture, shape and look
/// so that runs of the same shape and look, in any colours, go out as one instanced call, then static batches nearest first, then
/// contact shadows, then transparent renderers farthest first. Renderers get coarser shapes the smaller they are on screen, and the tiniest none. Anything outside the view, beyond its layer's cull distance or on a
/// layer the camera does not draw is left out. Buffers are kept between frames, so steady frames allocate nothing.
/// </summary>
public sealed class DrawPlan
{
    /// <summary>Fewer renderers than this of one shape and look (colours aside) are drawn one by one.</summary>
    public int MinInstances = 3;
    /// <summary>Renderers smaller than this on screen (pixels across) are drawn with their shape's coarse mesh.</summary>
    public float CoarseBelowPixels = 32f;
    /// <summary>Renderers smaller than this on screen (pixels across) are not drawn: a passer-by's eyes far off are a pixel of nothing.</summary>
    public float DroppedBelowPixels;
    /// <summary>Renderers at least this big on screen (pixels across) get their shape's full mesh; between this and <see cref="CoarseBelowPixels"/>, the middle one.</summary>
    public float FullAbovePixels = 128f;
    /// <summary>Renderers smaller than this share of <see cref="CoarseBelowPixels"/> get the coarsest mesh: a few pixels show no facets.</summary>
    public const float FarShare = 1f / 3f;
    /// <summary>Height of the screen drawn to, in pixels, for sizes on screen.</summary>
    public float ScreenHeight = 720f;

    MeshRenderer[] _items = new MeshRenderer[64];
    ulong[] _keys = new ulong[64];
    float[] _depth = new float[64];
    MeshRenderer[] _sorted = new MeshRenderer[64];
    StaticBatch[] _batches = new StaticBatch[16];
    BlobShadow[] _shadows = new BlobShadow[16];
    float[] _shadowKeys = new float[16];
    static readonly Bounds UnitSquare = new(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f));
    float[] _batchDepth = new float[16];
    DrawCommand[] _commands = new DrawCommand[64];
    int _itemCount, _batchCount, _commandCount;
    readonly float[] _layerDistSq = new float[32];
    readonly Dictionary<(float, float, float, bool), int> _surfaceIds = new();
    readonly Dictionary<string, int> _textureIds = new(StringComparer.Ordinal);
    // The interior the eye stands in this frame, and the views out through its openings that the frame can see.
    Interior? _inside;
    Bounds _insideBox;
    Frustum[] _views = new Frustum[4];
    int _viewCount;
    readonly Vector3[] _corners = new Vector3[4];
    // Closed interiors the eye is outside, and for each the end of its views out through its far openings.
    BoxOcclusion[] _occluders = { new() };
    int[] _occluderViewsEnd = new int[1];
    int _occluderCount;
    Frustum[] _occluderViews = new Frustum[4];

    /// <summary>Enabled mesh renderers in the world.</summary>
    public int MeshesInScene { get; private set; }
    /// <summary>Mesh renderers drawn this frame (members of drawn batches included).</summary>
    public int MeshesDrawn { get; private set; }
    public int DrawCalls => _commandCount;

    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, _commandCount);
    public MeshRenderer ItemAt(int index) => _sorted[index];
    public StaticBatch BatchAt(int index) => _batches[index];
    /// <summary>Squared distance from the eye to the nearest point of <see cref="BatchAt"/>(index).</summary>
    public float BatchDistanceSquaredAt(int index) => _batchDepth[index];
    /// <summary>Pixels across the screen per world unit at unit distance (perspective) or anywhere (orthographic), for sizes on screen.</summary>
    public float PixelsPerUnit => _pixelsPerUnit;
    public BlobShadow ShadowAt(int index) => _shadows[index];
    /// <summary>Contact shadows drawn this frame.</summary>
    public int ShadowsDrawn { get; private set; }

    /// <summary>Plans the frame as seen through <paramref name="camera"/> on a screen of the given aspect.</summary>
    public void Build(RenderWorld world, Camera camera, float aspect)
    {
        var t = camera.Transform;
        var eye = t.Position;
        float near = MathF.Max(0.001f, camera.NearClip), far = MathF.Max(near + 0.01f, camera.FarClip);
        var frustum = camera.Orthographic
            ? Frustum.Orthographic(eye, t.Rotation, camera.ViewSize, aspect, near, far)
            : Frustum.Perspective(eye, t.Rotation, camera.FieldOfView, aspect, near, far);
        for (int l = 0; l < 32; l++)
        {
            float d = camera.CullDistanceOf(l);
            _layerDistSq[l] = d * d;
        }
        // Pixels per world unit at unit distance (perspective) or everywhere (orthographic).
        _pixelsPerUnit = camera.Orthographic
            ? ScreenHeight / MathF.Max(1e-4f, 2f * camera.ViewSize)
            : ScreenHeight / MathF.Max(1e-4f, 2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179.9f) * 0.5f * Mathf.Deg2Rad));
        _orthographic = camera.Orthographic;
        Build(world, frustum, eye, camera.CullingMask);
    }

    float _pixelsPerUnit = 720f;
    bool _orthographic;

    /// <summary>
    /// 0 (full) for a box at least <see cref="FullAbovePixels"/> across on screen, 1 (middle) for one at least
    /// <see cref="CoarseBelowPixels"/>, 3 (coarsest) below <see cref="FarShare"/> of that, else 2 (coarse).
    /// </summary>
    int DetailOf(float pixels) =>
        pixels >= FullAbovePixels ? 0 : pixels >= CoarseBelowPixels ? 1 : pixels >= CoarseBelowPixels * FarShare ? 2 : 3;

    /// <summary>How many pixels across the screen a box spans, by its diagonal.</summary>
    float PixelsAcross(in Bounds b, Vector3 eye)
    {
        float across = (b.Max - b.Min).Length();
        return _orthographic ? across * _pixelsPerUnit : across * _pixelsPerUnit / MathF.Max(1e-3f, Vector3.Distance(b.Center, eye));
    }

    /// <summary>Plans the frame for a view volume, an eye point and a layer mask; cull distances are those of the last camera.</summary>
    public void Build(RenderWorld world, in Frustum frustum, Vector3 eye, int cullingMask)
    {
        _itemCount = _batchCount = _commandCount = 0;
        MeshesDrawn = 0;
        var statics = world.Statics;
        FindInterior(world, frustum, eye);

        for (int b = 0; b < statics.Count; b++)
        {
            var batch = statics[b];
            if (!Visible(batch.Layer, batch.Bounds, frustum, eye, cullingMask)) continue;
            if (_inside != null && batch.Inside != _inside && !SeenOut(batch.Bounds)) continue;
            if (Occluded(batch.Bounds)) continue;
            if (_batchCount == _batches.Length) { Array.Resize(ref _batches, _batchCount * 2); Array.Resize(ref _batchDepth, _batchCount * 2); }
            _batchDepth[_batchCount] = MeshBounds.DistanceSquared(batch.Bounds, eye);
            _batches[_batchCount++] = batch;
            MeshesDrawn += batch.Count;
        }

        var meshes = world.Meshes.AsSpan();
        MeshesInScene = meshes.Length;
        EnsureItems(meshes.Length);
        int opaque = 0, transparentFrom = meshes.Length;
        // Opaque renderers fill the buffers from the front, transparent ones from the back.
        for (int i = 0; i < meshes.Length; i++)
        {
            var r = meshes[i];
            if (r.Batch != null) continue;
            ref readonly var world4 = ref WorldOf(r);
            var bounds = MeshBounds.World(r.Mesh, world4);
            if (!Visible(r.SceneObject.Layer, bounds, frustum, eye, cullingMask) || Hidden(bounds)) continue;
            float pixels = PixelsAcross(bounds, eye);
            if (pixels < DroppedBelowPixels) continue;
            r.PlannedDetail = DetailOf(pixels);
            var m = r.SharedMaterial;
            if (m != null ? m.IsTransparent : r.Color.a < 0.999f)
            {
                --transparentFrom;
                _items[transparentFrom] = r;
                _depth[transparentFrom] = -Vector3.DistanceSquared(bounds.Center, eye);
                continue;
            }
            _items[opaque] = r;
            _keys[opaque++] = KeyOf(r, m, RenderMath.Mirrors(world4));
        }

        Array.Sort(_keys, _items, 0, opaque);
        int n = 0;
        for (int i = 0; i < opaque;)
        {
            int j = i + 1;
            while (j < opaque && _keys[j] == _keys[i]) j++;
            bool mirrored = (_keys[i] & MirroredBit) != 0;
            if (!mirrored && j - i >= MinInstances)
            {
                Add(new DrawCommand { Kind = DrawKind.Instanced, Start = n, Count = j - i });
                for (int k = i; k < j; k++) _sorted[n++] = _items[k];
            }
            else
            {
                for (int k = i; k < j; k++)
                {
                    Add(new DrawCommand { Kind = DrawKind.Single, Start = n, Count = 1, Mirrored = mirrored });
                    _sorted[n++] = _items[k];
                }
            }
            i = j;
        }
        MeshesDrawn += opaque;

        // Scenery after the moving things in front of it and nearest first, so hidden pixels fail the depth test
        // before they are shaded.
        Array.Sort(_batchDepth, _batches, 0, _batchCount);
        for (int b = 0; b < _batchCount; b++) Add(new DrawCommand { Kind = DrawKind.Batch, Start = b, Count = 1 });

        PlanShadows(world, frustum, eye, cullingMask);

        int transparent = meshes.Length - transparentFrom;
        // Farthest first: the keys are negative squared distances.
        Array.Sort(_depth, _items, transparentFrom, transparent);
        for (int k = transparentFrom; k < meshes.Length; k++)
        {
            var r = _items[k];
            Add(new DrawCommand { Kind = DrawKind.Single, Transparent = true, Mirrored = RenderMath.Mirrors(WorldOf(r)), Start = n, Count = 1 });
            _sorted[n++] = r;
        }
        MeshesDrawn += transparent;
        // Drop references to renderers that may be destroyed before the next frame.
        Array.Clear(_items, 0, meshes.Length);
    }

    /// <summary>The contact shadows in view, one blended call for each darkness, under everything else that is blended.</summary>
    void PlanShadows(RenderWorld world, in Frustum frustum, Vector3 eye, int cullingMask)
    {
        var blobs = world.Blobs.AsSpan();
        int n = 0;
        for (int i = 0; i < blobs.Length; i++)
        {
            var b = blobs[i];
            if (!b.Placed) continue;
            var box = MeshBounds.Transform(UnitSquare, b.GroundMatrix);
            if (!Visible(b.SceneObject.Layer, box, frustum, eye, cullingMask) || Hidden(box)) continue;
            if (n == _shadows.Length) { Array.Resize(ref _shadows, n * 2); Array.Resize(ref _shadowKeys, n * 2); }
            _shadows[n] = b;
            _shadowKeys[n++] = b.Opacity;
        }
        ShadowsDrawn = n;
        Array.Sort(_shadowKeys, _shadows, 0, n);
        for (int i = 0; i < n;)
        {
            int j = i + 1;
            while (j < n && _shadowKeys[j] == _shadowKeys[i]) j++;
            Add(new DrawCommand { Kind = DrawKind.Shadows, Transparent = true, Start = i, Count = j - i });
            i = j;
        }
    }

    /// <summary>
    /// Finds the interior holding the eye and the views out through those of its openings in sight. Near an
    /// opening's plane (stepping through a doorway) the view out through it is all that lies beyond that plane,
    /// since the eye may be in the gap itself.
    /// </summary>
    void FindInterior(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        FindInside(world, frustum, eye);
        FindOccluders(world, frustum, eye);
    }

    void FindInside(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        _inside = null;
        _viewCount = 0;
        var interiors = world.Interiors.AsSpan();
        for (int i = 0; i < interiors.Length; i++)
        {
            var box = interiors[i].WorldBox;
            if (!box.Contains(eye)) continue;
            _inside = interiors[i];
            _insideBox = box;
            break;
        }
        if (_inside == null) return;
        var openings = world.Openings.AsSpan();
        Span<Vector3> c = _corners;
        for (int i = 0; i < openings.Length; i++)
        {
            var o = openings[i];
            if (o.Owner != _inside) continue;
            o.Corners(c);
            var normal = Vector3.Normalize(Vector3.Cross(c[1] - c[0], c[3] - c[0]));
            if (!float.IsFinite(normal.X)) continue;
            if (_viewCount == _views.Length) Array.Resize(ref _views, _viewCount * 2);
            if (MathF.Abs(Vector3.Dot(normal, eye - c[0])) < DoorwayMargin)
            {
                // Whatever is seen out through the gap lies past the wall it is cut in.
                if (Vector3.Dot(normal, _insideBox.Center - c[0]) > 0) normal = -normal;
                _views[_viewCount++] = Frustum.HalfSpace(c[0], normal);
                continue;
            }
            var gap = new Bounds(Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3])), Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3])));
            if (!frustum.Intersects(gap)) continue;
            _views[_viewCount++] = Frustum.ThroughOpening(eye, c[0], c[1], c[2], c[3]);
        }
    }

    /// <summary>
    /// Sets up the closed interiors in view that the eye is outside. An opening on a face turned to the eye only
    /// lets the eye in; one on a far face lets it see out again, so what lies behind is drawn where seen through it.
    /// </summary>
    void FindOccluders(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        _occluderCount = 0;
        // What a box hides is worked out along rays from the eye; an orthographic view's rays are parallel, and
        // the cone from its camera's position would hide things seen past the box's sides and roof.
        if (_orthographic) return;
        int views = 0;
        var interiors = world.Interiors.AsSpan();
        var openings = world.Openings.AsSpan();
        Span<Vector3> c = _corners;
        for (int i = 0; i < interiors.Length; i++)
        {
            var interior = interiors[i];
            if (!interior.Occluder || interior == _inside) continue;
            if (_occluderCount == _occluders.Length)
            {
                Array.Resize(ref _occluders, _occluderCount * 2);
                Array.Resize(ref _occluderViewsEnd, _occluderCount * 2);
            }
            var occluder = _occluders[_occluderCount] ??= new BoxOcclusion();
            if (!occluder.Build(interior.Transform.WorldMatrix, interior.Center, interior.Size, eye) || !frustum.Intersects(occluder.Box)) continue;
            int first = views;
            var mid = occluder.Box.Center;
            bool sound = true;
            for (int k = 0; k < openings.Length && sound; k++)
            {
                var o = openings[k];
                if (o.Owner != interior) continue;
                o.Corners(c);
                var normal = Vector3.Cross(c[1] - c[0], c[3] - c[0]);
                float toEye = Vector3.Dot(normal, eye - c[0]), toMid = Vector3.Dot(normal, mid - c[0]);
                if (toEye * toMid < 0) continue;
                // Edge on to a far opening, the view through it is no volume: hide nothing behind this box.
                if (MathF.Abs(toEye) < 1e-4f * normal.Length()) { sound = false; break; }
                if (views == _occluderViews.Length) Array.Resize(ref _occluderViews, views * 2);
                _occluderViews[views++] = Frustum.ThroughOpening(eye, c[0], c[1], c[2], c[3]);
            }
            if (!sound) { views = first; continue; }
            _occluderViewsEnd[_occluderCount++] = views;
        }
    }

    bool Hidden(in Bounds b) => Walled(b) || Occluded(b);

    /// <summary>True for something wholly behind a closed interior the eye is outside, and not seen through it.</summary>
    bool Occluded(in Bounds b)
    {
        int first = 0;
        for (int i = 0; i < _occluderCount; first = _occluderViewsEnd[i++])
        {
            var o = _occluders[i];
            if (o.Box.Intersects(b) || !o.Hides(b)) continue;
            bool seen = false;
            for (int k = first; k < _occluderViewsEnd[i] && !seen; k++) seen = _occluderViews[k].Intersects(b);
            if (!seen) return true;
        }
        return false;
    }

    /// <summary>Metres either side of an opening's plane within which the camera counts as in the doorway.</summary>
    const float DoorwayMargin = 0.5f;

    /// <summary>True for something outside the interior the eye is in and not seen through its openings.</summary>
    bool Walled(in Bounds b) => _inside != null && !_insideBox.Intersects(b) && !SeenOut(b);

    bool SeenOut(in Bounds b)
    {
        for (int i = 0; i < _viewCount; i++) if (_views[i].Intersects(b)) return true;
        return false;
    }

    static ref readonly Matrix4x4 WorldOf(MeshRenderer r)
    {
        r.PlannedWorld = r.Transform.WorldMatrix;
        return ref r.PlannedWorld;
    }

    bool Visible(int layer, in Bounds b, in Frustum frustum, Vector3 eye, int mask) =>
        (mask & (1 << (layer & 31))) != 0
        && MeshBounds.DistanceSquared(b, eye) <= _layerDistSq[layer & 31]
        && frustum.Intersects(b);

    const ulong MirroredBit = 1UL << 63;

    /// <summary>
    /// Sorts by texture first (the costliest change), then shape and its detail, then emission and unlit-ness.
    /// The colour is left out: an instanced run carries each copy's colour with its matrix.
    /// </summary>
    ulong KeyOf(MeshRenderer r, Material? m, bool mirrored)
    {
        ulong texture = 0, look = 0;
        if (m != null)
        {
            var e = m.Emission;
            // Plain lit and unglowing is the look of a renderer with no material.
            if (m.Unlit || e.r != 0f || e.g != 0f || e.b != 0f)
            {
                var surface = (e.r, e.g, e.b, m.Unlit);
                if (!_surfaceIds.TryGetValue(surface, out var id)) _surfaceIds.Add(surface, id = _surfaceIds.Count + 1);
                look = (uint)id;
            }
            if (m.Texture != null)
            {
                if (!_textureIds.TryGetValue(m.Texture, out var tid)) _textureIds.Add(m.Texture, tid = _textureIds.Count + 1);
                texture = (ulong)(tid & 0x3FFF);
            }
        }
        return (mirrored ? MirroredBit : 0) | texture << 48 | (ulong)((int)r.Mesh & 0x7F) << 41 | (ulong)(r.PlannedDetail & 3) << 39 | look;
    }

    void EnsureItems(int n)
    {
        if (_items.Length >= n) return;
        int size = Math.Max(n, _items.Length * 2);
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _depth, size);
        Array.Resize(ref _sorted, size);
        if (_commands.Length < size + 16) Array.Resize(ref _commands, size + 16);
    }

    void Add(in DrawCommand c)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commandCount * 2);
        _commands[_commandCount++] = c;
    }
}
