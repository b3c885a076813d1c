using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.Rendering;

/// <summary>
/// The white cover over the song's picture: hands out the paint points where drops will land, maps
/// cover pixels to the canvas in the world, samples the picture for drop colours and cuts splash holes.
/// </summary>
public class PaintOnCanvas : MonoBehaviour
{
    public const float CanvasWidth = 13f;
    public const float CanvasHeight = 8.4f;
    private const int GridColumns = 15;
    private const int GridRows = 13;

    public Texture2D? splashTexture;
    public Texture2D[] splashTexturesSmaller = [];
    public Color[] textureColors = [];
    public List<Color> textureColorsList = new();
    /// <summary>Shows the cover; enabling and disabling it shows and hides the cover.</summary>
    public MeshRenderer? rawImage;
    public Vector2 paintPosition;
    public List<Vector2> paintPositionsExternal = new();
    public List<Vector2> paintPositionsInternal = new();
    public GameObject? paintDrop;
    /// <summary>Its material's texture is the picture sampled for drop colours.</summary>
    public MeshRenderer? imageSource;
    public int testInt;
    /// <summary>A paints (held), D paints one splash, R clears: test keys, live only with `--debug`.</summary>
    public bool debugKeys;
    public List<Color> newestColors = new();

    /// <summary>Splashes drawn since the last clear, shared by every canvas.</summary>
    public static int splashId;

    public int coverWidth = 260;
    public int coverHeight = 168;
    /// <summary>The cover, kept on the CPU and uploaded once per change.</summary>
    public Texture2D? coverTexture;
    public Random random = new();

    protected override void Awake()
    {
        ClearTheCanvas();
        PopulatePaintPointsOnCanvas();
    }

    protected override void Update()
    {
        if (!debugKeys) return;
        if (Input.GetKey(KeyCode.A))
        {
            SetupNextPaintSplashPoint();
            DrawTheImageOfTargetTextureAndAtTargetPosition(paintPosition);
            testInt++;
            host.Log.Info(testInt.ToString());
        }
        if (Input.GetKeyDown(KeyCode.D))
        {
            SetupNextPaintSplashPoint();
            DrawTheImageOfTargetTextureAndAtTargetPosition(paintPosition);
        }
        if (Input.GetKeyDown(KeyCode.R)) ClearTheCanvas();
    }

    private Texture2D Cover => coverTexture ??= new Texture2D(coverWidth, coverHeight, "cover");

    public void ClearTheCanvas()
    {
        if (rawImage != null) rawImage.enabled = true;
        splashId = 0;
        var cover = Cover;
        cover.Fill(new Color32(255, 255, 255, 255));
        cover.Apply();
        if (rawImage != null) rawImage.material.mainTexture = cover;
    }

    public void PopulatePaintPointsOnCanvas()
    {
        paintPositionsExternal.Clear();
        paintPositionsInternal.Clear();
        var stepX = Cover.width / (GridColumns - 1);
        var stepY = Cover.height / (GridRows - 1);
        for (var i = 0; i < GridColumns; i++)
        {
            for (var j = 0; j < GridRows; j++)
            {
                var point = new Vector2(i * stepX, j * stepY);
                var r = random.NextSingle();
                var inner = i >= 3 && i <= 11 && j >= 2 && j <= 10;
                // Most of the centre is saved for last, most of the rim comes first.
                var first = inner ? r <= 0.15f : r > 0.15f;
                (first ? paintPositionsExternal : paintPositionsInternal).Add(point);
            }
        }
    }

    public void SetupNextPaintSplashPoint()
    {
        if (paintPositionsExternal.Count == 0) RefillExternal();
        var k = random.Next(paintPositionsExternal.Count);
        paintPosition = paintPositionsExternal[k];
        paintPositionsExternal.RemoveAt(k);
        RefillExternal();
    }

    private void RefillExternal()
    {
        if (paintPositionsExternal.Count == 0 && paintPositionsInternal.Count > 0)
        {
            paintPositionsExternal.AddRange(paintPositionsInternal);
            paintPositionsInternal.Clear();
        }
        if (paintPositionsExternal.Count == 0 && paintPositionsInternal.Count == 0) PopulatePaintPointsOnCanvas();
    }

    public Vector3 GetPaintSplashPoint()
    {
        SetupNextPaintSplashPoint();
        return CoverPixelToWorld(paintPosition);
    }

    /// <summary>The world point on the canvas of a cover pixel; row 0 is at the bottom.</summary>
    public Vector3 CoverPixelToWorld(Vector2 pixel)
    {
        var c = transform.position;
        return new Vector3(
            pixel.X / Cover.width * CanvasWidth - CanvasWidth / 2 + c.X,
            pixel.Y / Cover.height * CanvasHeight - CanvasHeight / 2 + c.Y,
            c.Z);
    }

    /// <summary>The picture's colour under a cover pixel; the picture has twice the cover's resolution.</summary>
    public Color GetColorFromPixel(Vector2 pixelPosition)
    {
        var picture = imageSource?.material.mainTexture;
        if (picture == null) return Color.white;
        return picture.GetPixel((int)pixelPosition.X * 2, (int)pixelPosition.Y * 2);
    }

    public Vector2 GetCenteredPaintPosition(Vector2 pos)
    {
        var w = splashTexture?.width ?? 0;
        var h = splashTexture?.height ?? 0;
        return new Vector2(pos.X - w / 2, pos.Y - h / 2);
    }

    public void RandomizeSplashTexture()
    {
        splashId++;
        if (splashTexturesSmaller.Length > 0) splashTexture = splashTexturesSmaller[random.Next(splashTexturesSmaller.Length)];
    }

    public bool RandomizeSplashRotation() => RandomSigned() > 0;

    public void DrawPaintSplashInDefaultPosition(Vector2 paintBlobPosition) => DrawTheImageOfTargetTextureAndAtTargetPosition(paintBlobPosition);

    /// <summary>Cuts a randomly chosen, randomly mirrored splash hole centred on the paint point.</summary>
    public void DrawTheImageOfTargetTextureAndAtTargetPosition(Vector2 blobPosition)
    {
        RandomizeSplashTexture();
        var shape = splashTexture;
        if (shape == null) return;
        var mirrorX = RandomSigned() > 0;
        var mirrorY = RandomSigned() > 0;
        var origin = GetCenteredPaintPosition(blobPosition);
        StampShape(shape, (int)origin.X, (int)origin.Y, mirrorX, mirrorY);
        Cover.Apply();
    }

    /// <summary>
    /// Makes the cover transparent where the shape's alpha is above one half, and partly see-through on
    /// the shape's pixels just outside that, so the hole's edge is soft rather than stepped. Only the
    /// shape's pixels are touched.
    /// </summary>
    internal void StampShape(Texture2D shape, int ox, int oy, bool mirrorX, bool mirrorY)
    {
        var cover = Cover;
        int w = shape.width, h = shape.height, coverW = cover.width, coverH = cover.height;
        var src = shape.pixels;
        var dst = cover.pixels;
        var j0 = Math.Max(0, -ox);
        var j1 = Math.Min(w, coverW - ox);
        var i0 = Math.Max(0, -oy);
        var i1 = Math.Min(h, coverH - oy);
        for (var i = i0; i < i1; i++)
        {
            var srcRow = (mirrorY ? h - 1 - i : i) * w;
            var dstRow = (oy + i) * coverW + ox;
            for (var j = j0; j < j1; j++)
            {
                var sx = mirrorX ? w - 1 - j : j;
                var a = src[srcRow + sx].a;
                // Alpha above 0.5 of 255: 128 and up.
                if (a > 127)
                {
                    dst[dstRow + j] = default;
                    continue;
                }
                var edge = EdgeAlpha(src, w, h, sx, mirrorY ? h - 1 - i : i, a);
                ref var d = ref dst[dstRow + j];
                if (edge < d.a) d = d with { a = edge };
            }
        }
    }

    /// <summary>The cover's alpha on a shape pixel outside the hole: fainter the more of its neighbours are inside, and the shape's own soft alpha.</summary>
    private static byte EdgeAlpha(Color32[] src, int w, int h, int x, int y, byte a)
    {
        var inside = 0;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx | dy) != 0 && nx >= 0 && ny >= 0 && nx < w && ny < h && src[ny * w + nx].a > 127) inside++;
            }
        return (byte)Math.Min(255 - 2 * a, 255 - inside * 22);
    }

    public void FillWholeImage()
    {
        if (rawImage != null) rawImage.enabled = false;
    }

    public static int GetSplashId() => splashId;

    public Vector2 GetBlobPointOnCanvas() => paintPosition;

    private float RandomSigned() => random.NextSingle() * 4f - 2f;
}
