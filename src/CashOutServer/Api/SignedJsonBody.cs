using System.Buffers;
using System.Text.Json;
using CashOutServer.Security;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Net.Http.Headers;

namespace CashOutServer.Api;

/// <summary>
/// A POST body that passed the gate every POST goes through, in this order: JSON content type (415),
/// size limit (413), "sign" header (401), well-formed JSON (400). Dispose it to return its buffer.
/// </summary>
public sealed partial class SignedJsonBody : IDisposable
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 32, AllowDuplicateProperties = false };

    private byte[]? _buffer;
    private JsonDocument? _document;

    private SignedJsonBody(JsonHttpResult<StateAnswer> error) => Error = error;

    /// <summary>A body refused with the given answer (for checks made after the gate).</summary>
    public static SignedJsonBody Refused(JsonHttpResult<StateAnswer> error) => new(error);

    private SignedJsonBody(byte[] buffer, JsonDocument document)
    {
        _buffer = buffer;
        _document = document;
    }

    /// <summary>Set when the body was refused; the answer to send.</summary>
    public JsonHttpResult<StateAnswer>? Error { get; }

    public JsonElement Root => _document?.RootElement ?? throw new InvalidOperationException("the body was refused");

    public static async Task<SignedJsonBody> ReadAsync(HttpContext http, RequestSignature signature, int maxBytes, ILogger logger)
    {
        var request = http.Request;
        if (!IsJson(request.ContentType))
            return new(ApiAnswers.Error(StatusCodes.Status415UnsupportedMediaType, "content type must be application/json"));
        if (request.ContentLength > maxBytes)
            return TooLarge(maxBytes);

        var buffer = ArrayPool<byte>.Shared.Rent(maxBytes + 1);
        var keep = false;
        try
        {
            var length = 0;
            try
            {
                int read;
                while (length <= maxBytes
                       && (read = await request.Body.ReadAsync(buffer.AsMemory(length, maxBytes + 1 - length), http.RequestAborted)) > 0)
                {
                    length += read;
                }
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return TooLarge(maxBytes);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status408RequestTimeout)
            {
                // A slow or stalled client, not a fault of ours: one short line, no stack trace.
                LogBodyTimedOut(logger, http.Request.Path.Value ?? "");
                return new(ApiAnswers.Error(StatusCodes.Status408RequestTimeout, "request body timed out"));
            }
            catch (IOException) when (!http.RequestAborted.IsCancellationRequested)
            {
                // Framing the web server refuses (a chunk size past 64 bits, a bad chunk line) is a malformed request.
                return new(ApiAnswers.BadRequest("malformed request body"));
            }
            if (length > maxBytes)
                return TooLarge(maxBytes);

            var body = buffer.AsMemory(0, length);
            if (!signature.IsValid(body.Span, request.Headers["sign"]))
                return new(ApiAnswers.Error(StatusCodes.Status401Unauthorized, "missing or wrong sign"));

            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(body, DocumentOptions);
            }
            catch (JsonException)
            {
                return new(ApiAnswers.BadRequest("malformed JSON"));
            }
            catch (InvalidOperationException)
            {
                // A member name that does not decode (a lone surrogate escape), met by the duplicate-name check.
                return new(ApiAnswers.BadRequest("a member name is not valid text"));
            }
            keep = true;
            return new(buffer, document);
        }
        finally
        {
            if (!keep)
                ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Dispose()
    {
        _document?.Dispose();
        _document = null;
        if (_buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = null;
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "request body to {Path} timed out")]
    private static partial void LogBodyTimedOut(ILogger logger, string path);

    private static SignedJsonBody TooLarge(int maxBytes) =>
        new(ApiAnswers.Error(StatusCodes.Status413PayloadTooLarge, $"body larger than {maxBytes} bytes"));

    private static bool IsJson(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media))
            return false;
        if (!media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return false;
        var charset = media.Charset;
        return !charset.HasValue || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase);
    }
}
