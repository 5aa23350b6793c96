// Checks that a screenshot is a real picture: a PNG of the expected size that is not one flat
// colour, and (with --red-right) that the demo's red beacon, which stands at +x, drew on the right.
// Run: dotnet run .ci/check-picture.cs -- FILE [--size WxH] [--red-right]
using System.Buffers.Binary;
using System.IO.Compression;

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: check-picture FILE [--size WxH] [--red-right]");
    return 2;
}
var file = args[0];
int wantW = 0, wantH = 0;
bool redRight = false;
for (int a = 1; a < args.Length; a++)
{
    if (args[a] == "--red-right") redRight = true;
    else if (args[a] == "--size" && a + 1 < args.Length)
    {
        // The increment consumes the value as well as the option, so "--size 540x960" gives 540
        // and 960 and the loop goes on after it.
        var p = args[++a].Split('x');
        wantW = int.Parse(p[0]);
        wantH = int.Parse(p[1]);
    }
}

byte[] png;
try { png = File.ReadAllBytes(file); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    return Fail($"{file} cannot be read: {e.Message}");
}
ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(signature)) return Fail($"{file} is not a PNG file.");

int width = 0, height = 0, bitDepth = 0, colourType = 0, interlace = 0;
// Collects the data of every IDAT chunk read, because PNG may split one zlib stream across several
// chunks and the pieces only inflate when joined in order.
var idat = new MemoryStream();
for (int pos = 8; pos + 8 <= png.Length;)
{
    int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
    var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
    // A length with its top bit set reads as negative and is refused here, before it is used to
    // slice. The 12 counts the length, type and CRC fields of 4 bytes each around the data.
    if (length < 0 || pos + 12 + length > png.Length) return Fail($"{file} is cut short.");
    var data = png.AsSpan(pos + 8, length);
    if (type == "IHDR")
    {
        width = BinaryPrimitives.ReadInt32BigEndian(data);
        height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        bitDepth = data[8];
        colourType = data[9];
        interlace = data[12];
    }
    else if (type == "IDAT") idat.Write(data);
    else if (type == "IEND") break;
    pos += 12 + length;
}
if (width <= 0 || height <= 0) return Fail($"{file} has no image header.");
// The unpacking below takes one byte per channel and one pass of rows, so only 8-bit RGB (2) or
// RGBA (6) without interlacing gets through.
if (bitDepth != 8 || (colourType != 2 && colourType != 6) || interlace != 0)
    return Fail($"{file} is a PNG kind this check does not read (depth {bitDepth}, colour type {colourType}, interlace {interlace}).");
// Without --size wantW stays 0, and that turns this comparison off.
if (wantW > 0 && (width != wantW || height != wantH)) return Fail($"{file} is {width}x{height}, expected {wantW}x{wantH}.");

int bpp = colourType == 6 ? 4 : 3, stride = width * bpp;
var raw = new MemoryStream();
// Writing left the position at the end; without the rewind the decompressor would find nothing to
// read.
idat.Position = 0;
using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
// GetBuffer hands out the stream's own array, which can be longer than its content, so the size
// test uses raw.Length.
var bytes = raw.GetBuffer();
if (raw.Length < (long)height * (stride + 1)) return Fail($"{file} holds less image data than its size says.");

var pixels = new byte[height * stride];
for (int y = 0; y < height; y++)
{
    // Each row starts with its filter byte, hence stride + 1: a 540-pixel RGBA row takes 2161
    // bytes.
    int filter = bytes[y * (stride + 1)];
    var src = bytes.AsSpan(y * (stride + 1) + 1, stride);
    var row = pixels.AsSpan(y * stride, stride);
    var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
    for (int x = 0; x < stride; x++)
    {
        // Neighbours outside the picture count as 0. The left one is bpp bytes back, so each
        // channel is predicted from the same channel.
        int left = x >= bpp ? row[x - bpp] : 0, above = up[x], corner = x >= bpp ? up[x - bpp] : 0;
        // The sum wraps at 256: 250 with a left neighbour of 10 gives 4. Neighbours must already
        // be decoded, so rows run downwards and bytes rightwards.
        row[x] = (byte)(src[x] + filter switch
        {
            0 => 0,
            1 => left,
            2 => above,
            3 => (left + above) / 2,
            4 => Paeth(left, above, corner),
            _ => throw new InvalidDataException($"unknown row filter {filter}"),
        });
    }
}

var counts = new Dictionary<int, int>();
long redCount = 0, redX = 0;
for (int y = 0; y < height; y++)
    for (int x = 0; x < width; x++)
    {
        int i = y * stride + x * bpp;
        int r = pixels[i], g = pixels[i + 1], b = pixels[i + 2];
        int key = (r << 16) | (g << 8) | b;
        counts[key] = counts.TryGetValue(key, out var c) ? c + 1 : 1;
        if (r > 200 && g < 50 && b < 50) { redCount++; redX += x; }
    }
int top = 0;
foreach (var c in counts.Values) top = Math.Max(top, c);
double share = (double)top / ((long)width * height);
var summary = $"{file}: {width}x{height}, {counts.Count} colours, the commonest covers {share:P0}";
// At 540x960, for example, one colour on more than 466,560 of the 518,400 pixels fails.
if (counts.Count < 8 || share > 0.9) return Fail($"{summary}: a flat picture, not a drawn scene.");
if (redRight)
{
    if (redCount < 50) return Fail($"{summary}: the red beacon is missing.");
    double meanX = (double)redX / redCount;
    if (meanX <= width / 2.0) return Fail($"{summary}: the red beacon (at +x) drew on the left at x={meanX:0}, so the picture is mirrored.");
    summary += $", red beacon at x={meanX:0} (right side)";
}
Console.WriteLine($"check-picture: {summary}: ok");
return 0;

// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15 the
// estimate is 15, so c wins.
static int Paeth(int a, int b, int c)
{
    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
    return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
}

// Returns 1 so that callers can report and set the exit code in one statement; missing arguments
// give 2 instead.
static int Fail(string message)
{
    Console.Error.WriteLine($"check-picture: {message}");
    return 1;
}
