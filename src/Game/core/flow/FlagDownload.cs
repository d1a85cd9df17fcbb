using System.Buffers.Binary;
using System.Net;
using System.Net.Http;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using StbImageSharp;

namespace Overtake.Game;

/// <summary>
/// The checked parts of fetching a country flag: the code (two ASCII letters only, so it can
/// steer neither a file path nor a URL), the address (HTTPS, or plain HTTP on the loopback address
/// for local tests), a bounded download, and a PNG check before the bytes are used or kept.
/// </summary>
public static class FlagDownload
{
    /// <summary>The code used when a code is not two ASCII letters.</summary>
    public const string FallbackCode = "US";

    /// <summary>Largest flag picture accepted, in each direction.</summary>
    public const int MaxSide = 512;

    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static bool IsValidCode(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]);

    /// <summary>The code in upper case, or <see cref="FallbackCode"/> when it is not two ASCII letters.</summary>
    public static string SafeCode(string? code) => IsValidCode(code) ? code!.ToUpperInvariant() : FallbackCode;

    /// <summary>
    /// The picture's address on <paramref name="host"/> ("https://host[:port][/base]"), or null when
    /// no host is set or it is not an accepted address.
    /// </summary>
    public static Uri? BuildUri(string? host, string code)
    {
        if (string.IsNullOrWhiteSpace(host) || !IsValidCode(code)) return null;
        if (!Uri.TryCreate(host.Trim(), UriKind.Absolute, out var baseUri)) return null;
        bool https = baseUri.Scheme == Uri.UriSchemeHttps;
        bool loopbackHttp = baseUri.Scheme == Uri.UriSchemeHttp && baseUri.IsLoopback;
        if (!https && !loopbackHttp) return null;
        if (!string.IsNullOrEmpty(baseUri.Query) || !string.IsNullOrEmpty(baseUri.Fragment) || !string.IsNullOrEmpty(baseUri.UserInfo)) return null;
        var root = baseUri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return new Uri(root + "/" + code.ToUpperInvariant() + "/flat/64.png");
    }

    /// <summary>Downloads at most <paramref name="maxBytes"/> within <paramref name="timeout"/>; never throws.</summary>
    public static async Task<(byte[]? bytes, string error)> DownloadAsync(Uri uri, TimeSpan timeout, int maxBytes)
    {
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false, ConnectTimeout = timeout };
            using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) return (null, "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase);
            if (response.Content.Headers.ContentLength is long length && length > maxBytes) return (null, "reply too large (" + length + " bytes)");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
            using var kept = new MemoryStream();
            while (true)
            {
                int n = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (kept.Length + n > maxBytes) return (null, "reply too large (over " + maxBytes + " bytes)");
                kept.Write(buffer, 0, n);
            }
            return (kept.ToArray(), "");
        }
        catch (OperationCanceledException)
        {
            return (null, "timed out after " + timeout.TotalSeconds.ToString("0.#") + " s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>The picture in <paramref name="bytes"/> when they are a PNG of a sensible size, else null with the reason.</summary>
    public static Texture? Decode(byte[]? bytes, string name, out string error)
    {
        error = "";
        if (bytes is null || bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature))
        {
            error = "not a PNG picture";
            return null;
        }
        uint width = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4));
        uint height = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4));
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide)
        {
            error = "PNG picture of " + width + "x" + height + " is not a flag";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height || image.Data.Length < image.Width * image.Height * 4)
            {
                error = "PNG picture does not decode to its stated size";
                return null;
            }
            return new Texture(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e)
        {
            error = "PNG picture is damaged: " + e.Message;
            return null;
        }
    }
}
