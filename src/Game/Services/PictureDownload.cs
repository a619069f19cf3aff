using Quarry.Engine;
using Quarry.Game.Platform;
using StbImageSharp;

namespace Quarry.Game.Services;

/// <summary>
/// Fetches a picture from the web for the interface: at most <see cref="MaxBytes"/> of reply, decoded in
/// managed code, and refused when it is not a picture (an error page, a cut-short file) or larger than a
/// promotion picture can be. Every refusal is logged; the answer is then null.
/// </summary>
public static class PictureDownload
{
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The longest side a promotion picture may have, in pixels.</summary>
    public const int MaxSide = 2048;

    /// <summary>The picture at <paramref name="address"/>, decoded on a worker thread; null when there is none to show.</summary>
    public static async Task<Texture?> FetchAsync(string? address, IHttpClient http, string purpose)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? uri))
        {
            Log.Info($"{purpose}: '{address}' is no picture address; no picture is shown.");
            return null;
        }
        HttpReply reply = await http.GetAsync(uri, MaxBytes).ConfigureAwait(false);
        if (reply.Error != null)
        {
            Log.Info($"{purpose}: no picture: {reply.Error}.");
            return null;
        }
        if (!reply.IsSuccess)
        {
            Log.Info($"{purpose}: no picture: {uri} answered {reply.StatusCode}.");
            return null;
        }
        return Decode(reply.Body, purpose, uri.ToString());
    }

    /// <summary>The picture in <paramref name="bytes"/>, or null (with a log line) for anything that is not one of a promotion picture's size.</summary>
    public static Texture? Decode(byte[] bytes, string purpose, string source)
    {
        try
        {
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } header || header.Width < 1 || header.Height < 1)
            {
                Log.Info($"{purpose}: what {source} sent ({bytes.Length} bytes) is not a picture.");
                return null;
            }
            if (header.Width > MaxSide || header.Height > MaxSide)
            {
                Log.Info($"{purpose}: the picture from {source} is {header.Width} × {header.Height} pixels, larger than the {MaxSide} × {MaxSide} a promotion picture may be.");
                return null;
            }
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != header.Width || image.Height != header.Height || image.Data.Length != image.Width * image.Height * 4)
            {
                Log.Info($"{purpose}: the picture from {source} could not be decoded whole.");
                return null;
            }
            return new Texture(image.Width, image.Height, image.Data) { Name = purpose, Wrap = TextureWrap.Clamp };
        }
        catch (Exception e)
        {
            // StbImageSharp throws on a cut-short or damaged file
            Log.Info($"{purpose}: the picture from {source} could not be decoded ({e.Message}).");
            return null;
        }
    }
}
