/*
 * Builds the JSON envelope around the answers and wraps it as an HTTP result. The string methods
 * all end in Write, and the two result methods add the content type and HTTP status.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>The backend's answer envelope: {"statusCode", "message", "isError", "data"}.</summary>
public static class Envelope
{
    public static string Ok(JsonNode? data, string message = "Success", int statusCode = 200) =>
        Write(statusCode, message, false, data);

    public static string Error(int statusCode, string message, JsonNode? data = null) =>
        Write(statusCode, message, true, data);

    public static string Write(int statusCode, string message, bool isError, JsonNode? data)
    {
        // The data is cloned because a JsonNode that already has a parent cannot be attached to
        // another.
        var o = new JsonObject
        {
            ["statusCode"] = statusCode,
            ["message"] = message,
            ["isError"] = isError,
            ["data"] = data?.DeepClone(),
        };
        return o.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public static IResult OkResult(JsonNode? data, string message = "Success") =>
        Results.Text(Ok(data, message), "application/json; charset=utf-8");

    /// <summary>
    /// The HTTP status stays 200 unless given: ErrorResult(404, "Unknown song") carries 404 only
    /// inside the envelope.
    /// </summary>
    public static IResult ErrorResult(int statusCode, string message, int httpStatus = 200) =>
        Results.Text(Error(statusCode, message), "application/json; charset=utf-8", statusCode: httpStatus);
}
