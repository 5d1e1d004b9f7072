using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Kestrune.Masterdata;
using Kestrune.Server.Hosting;

namespace Kestrune.Server.Content;

/// <summary>
/// The asset host's package-sale banners, drawn here rather than shipped: every sale of the master
/// data's <c>packageSaleList</c> gets its footer and window banner in both languages and its details
/// banner. A name of an unknown sale, or of any other file, is not found. Each banner is drawn once per master
/// data (a call that asks while it is being drawn waits for that drawing); <see cref="BeginDrawAhead"/> draws them
/// all before a game that has just downloaded the master data asks for them.
/// </summary>
public sealed partial class BannerAssets
{
    public const string RoutePrefix = "assets";

    private readonly ServerMasterData _master;
    private readonly ConcurrentDictionary<(long Stamp, string Name), Lazy<byte[]>> _cache = new();
    private (MasterDataTables? Tables, HashSet<int> Ids) _saleIds = (null, []);
    private readonly object _idsLock = new();

    internal BannerAssets(ServerMasterData master)
    {
        _master = master;
    }

    public enum Kind { Footer, Window, Details }

    public static readonly IReadOnlyDictionary<Kind, (int Width, int Height)> Sizes = new Dictionary<Kind, (int, int)>
    {
        [Kind.Footer] = (720, 180),
        [Kind.Window] = (960, 540),
        [Kind.Details] = (960, 1280),
    };

    [GeneratedRegex(@"^package_(footer_banner|window_banner|detail_banner)_([0-9]{1,9})(_en)?\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    /// <summary>Starts <see cref="DrawAhead"/> on a pool thread, unless one is still drawing.</summary>
    public void BeginDrawAhead()
    {
        if (Interlocked.Exchange(ref _drawingAhead, 1) != 0) return;
        DrawnAhead = Task.Run(() =>
        {
            try
            {
                DrawAhead();
            }
            finally
            {
                Volatile.Write(ref _drawingAhead, 0);
            }
        });
    }

    private int _drawingAhead;
    private int _drawings;

    /// <summary>The last drawing ahead (tests wait for it).</summary>
    internal Task DrawnAhead { get; private set; } = Task.CompletedTask;

    /// <summary>How many banners were drawn so far.</summary>
    internal int Drawings => Volatile.Read(ref _drawings);

    /// <summary>Draws every banner of the current master data that is not drawn yet, one after the other (a new
    /// player's game asks for a sale's banners all at once, a second after its title has the master data).</summary>
    public void DrawAhead()
    {
        var ids = _master.Current.packageSaleList.Select(sale => sale.id).ToList();
        foreach (var id in ids)
        {
            foreach (var suffix in (string[])["", "_en"])
            {
                Get(string.Create(CultureInfo.InvariantCulture, $"package_footer_banner_{id}{suffix}.png"));
                Get(string.Create(CultureInfo.InvariantCulture, $"package_window_banner_{id}{suffix}.png"));
            }
            Get(string.Create(CultureInfo.InvariantCulture, $"package_detail_banner_{id}.png"));
        }
    }

    /// <summary>The PNG bytes of a banner file name, or none when no such banner exists.</summary>
    public byte[]? Get(string name)
    {
        var match = NamePattern().Match(name);
        if (!match.Success) return null;
        var kind = match.Groups[1].Value switch
        {
            "footer_banner" => Kind.Footer,
            "window_banner" => Kind.Window,
            _ => Kind.Details,
        };
        var english = match.Groups[3].Success;
        if (kind == Kind.Details && english) return null; // the details banner has one version for both languages
        var id = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);

        var tables = _master.Current;
        if (!SaleIds(tables).Contains(id)) return null;
        var key = (tables.updatedAt, name);
        var drawing = _cache.GetOrAdd(key, _ => new Lazy<byte[]>(() =>
        {
            Interlocked.Increment(ref _drawings);
            return Draw(kind, id, english);
        }));
        try
        {
            return drawing.Value;
        }
        catch
        {
            // A drawing that failed is not kept: the next request draws it again.
            _cache.TryRemove(new KeyValuePair<(long Stamp, string Name), Lazy<byte[]>>(key, drawing));
            throw;
        }
    }

    /// <summary>The sale ids of the master data the rules read; drawn banners are kept only for the current one.</summary>
    private HashSet<int> SaleIds(MasterDataTables tables)
    {
        lock (_idsLock)
        {
            if (ReferenceEquals(_saleIds.Tables, tables)) return _saleIds.Ids;
            var ids = tables.packageSaleList.Select(sale => sale.id).ToHashSet();
            _cache.Clear();
            _saleIds = (tables, ids);
            return ids;
        }
    }

    /// <summary>
    /// A banner: a two-colour gradient picked by the sale id, a frame, a ribbon and a scatter of gems;
    /// the id (and "EN" for the English version) in small digits in a corner tells the files apart.
    /// </summary>
    public static byte[] Draw(Kind kind, int saleId, bool english)
    {
        var (width, height) = Sizes[kind];
        var canvas = new RgbCanvas(width, height);
        var hue = (saleId * 47) % 360;
        var top = Hsv(hue, 0.55, 0.95);
        var bottom = Hsv((hue + 40) % 360, 0.75, 0.55);
        canvas.VerticalGradient(top, bottom);

        var frame = Hsv((hue + 180) % 360, 0.35, 1.0);
        var border = Math.Max(4, height / 40);
        canvas.Fill(0, 0, width, border, frame);
        canvas.Fill(0, height - border, width, border, frame);
        canvas.Fill(0, 0, border, height, frame);
        canvas.Fill(width - border, 0, border, height, frame);

        var ribbonHeight = height / 5;
        var ribbonY = kind == Kind.Details ? height / 8 : (height - ribbonHeight) / 2;
        canvas.Fill(border, ribbonY, width - 2 * border, ribbonHeight, Hsv((hue + 200) % 360, 0.6, 0.85));
        canvas.Fill(border, ribbonY + ribbonHeight / 8, width - 2 * border, Math.Max(2, ribbonHeight / 16), (255, 255, 255));

        var random = new Random(saleId);
        var gems = kind == Kind.Footer ? 5 : 12;
        for (var i = 0; i < gems; i++)
        {
            var size = random.Next(height / 12, height / 5);
            var x = random.Next(border + size, width - border - size);
            var y = random.Next(border + size, height - border - size);
            canvas.Diamond(x, y, size, Hsv((hue + random.Next(0, 120)) % 360, 0.4, 1.0));
            canvas.Diamond(x, y, size / 2, (255, 255, 255));
        }

        var label = saleId.ToString(CultureInfo.InvariantCulture) + (english ? " EN" : "");
        var scale = Math.Max(2, height / 60);
        var labelWidth = PixelFont.MeasureWidth(label, scale);
        canvas.Text(width - border * 2 - labelWidth, height - border * 2 - PixelFont.GlyphHeight * scale, label, scale, (255, 255, 255));

        return PngEncoder.EncodeRgb(width, height, canvas.Pixels);
    }

    private static (byte R, byte G, byte B) Hsv(double hue, double saturation, double value)
    {
        var c = value * saturation;
        var x = c * (1 - Math.Abs(hue / 60 % 2 - 1));
        var m = value - c;
        var (r, g, b) = (int)(hue / 60) switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return ((byte)Math.Round((r + m) * 255), (byte)Math.Round((g + m) * 255), (byte)Math.Round((b + m) * 255));
    }
}

/// <summary>Just enough drawing for the banners, on an RGB byte buffer.</summary>
internal sealed class RgbCanvas
{
    private readonly int _width;
    private readonly int _height;

    public RgbCanvas(int width, int height)
    {
        _width = width;
        _height = height;
        Pixels = new byte[width * height * 3];
    }

    public byte[] Pixels { get; }

    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        var i = (y * _width + x) * 3;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
    }

    public void Fill(int x, int y, int w, int h, (byte R, byte G, byte B) c)
    {
        for (var yy = Math.Max(0, y); yy < Math.Min(_height, y + h); yy++)
            for (var xx = Math.Max(0, x); xx < Math.Min(_width, x + w); xx++)
                Set(xx, yy, c);
    }

    public void VerticalGradient((byte R, byte G, byte B) top, (byte R, byte G, byte B) bottom)
    {
        for (var y = 0; y < _height; y++)
        {
            var t = _height == 1 ? 0 : y / (double)(_height - 1);
            var c = ((byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t), (byte)(top.B + (bottom.B - top.B) * t));
            Fill(0, y, _width, 1, c);
        }
    }

    public void Diamond(int cx, int cy, int radius, (byte R, byte G, byte B) c)
    {
        for (var dy = -radius; dy <= radius; dy++)
        {
            var half = radius - Math.Abs(dy);
            Fill(cx - half, cy + dy, half * 2 + 1, 1, c);
        }
    }

    public void Text(int x, int y, string text, int scale, (byte R, byte G, byte B) c)
    {
        foreach (var ch in text)
        {
            var rows = PixelFont.Glyph(ch);
            for (var row = 0; row < PixelFont.GlyphHeight; row++)
                for (var col = 0; col < PixelFont.GlyphWidth; col++)
                    if ((rows[row] >> (PixelFont.GlyphWidth - 1 - col) & 1) != 0)
                        Fill(x + col * scale, y + row * scale, scale, scale, c);
            x += (PixelFont.GlyphWidth + 1) * scale;
        }
    }
}

/// <summary>A 5×7 bitmap font of the few characters the banners mark themselves with.</summary>
internal static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['0'] = [0b01110, 0b10001, 0b10011, 0b10101, 0b11001, 0b10001, 0b01110],
        ['1'] = [0b00100, 0b01100, 0b00100, 0b00100, 0b00100, 0b00100, 0b01110],
        ['2'] = [0b01110, 0b10001, 0b00001, 0b00010, 0b00100, 0b01000, 0b11111],
        ['3'] = [0b11111, 0b00010, 0b00100, 0b00010, 0b00001, 0b10001, 0b01110],
        ['4'] = [0b00010, 0b00110, 0b01010, 0b10010, 0b11111, 0b00010, 0b00010],
        ['5'] = [0b11111, 0b10000, 0b11110, 0b00001, 0b00001, 0b10001, 0b01110],
        ['6'] = [0b00110, 0b01000, 0b10000, 0b11110, 0b10001, 0b10001, 0b01110],
        ['7'] = [0b11111, 0b00001, 0b00010, 0b00100, 0b01000, 0b01000, 0b01000],
        ['8'] = [0b01110, 0b10001, 0b10001, 0b01110, 0b10001, 0b10001, 0b01110],
        ['9'] = [0b01110, 0b10001, 0b10001, 0b01111, 0b00001, 0b00010, 0b01100],
        ['E'] = [0b11111, 0b10000, 0b10000, 0b11110, 0b10000, 0b10000, 0b11111],
        ['N'] = [0b10001, 0b10001, 0b11001, 0b10101, 0b10011, 0b10001, 0b10001],
        [' '] = [0, 0, 0, 0, 0, 0, 0],
    };

    public static byte[] Glyph(char c) => Glyphs.TryGetValue(c, out var g) ? g : Glyphs[' '];

    public static int MeasureWidth(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;
}
