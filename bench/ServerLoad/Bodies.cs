/*
 * Builds three JSON request bodies as compact strings, each from a new JsonObject tree, so calls
 * share no state. Only the device id varies; the game id is the same in all three, so bodies made
 * with one device id name the same game and device.
 */
using System.Text.Json.Nodes;

namespace ServerLoad;

/// <summary>Request bodies of the shape the SDK sends.</summary>
public static class Bodies
{
    public static string Rule(string deviceId) => new JsonObject
    {
        ["device_id"] = deviceId,
        ["idfa"] = "",
        ["isVPN"] = "false",
        ["timezone"] = "+8",
        ["channel"] = "organic",
        ["device_info"] = new JsonObject
        {
            ["country"] = "US", ["language"] = "English", ["brand"] = "", ["model"] = "bench", ["system"] = "android", ["system_ver"] = "14",
        },
        ["package_info"] = new JsonObject { ["pn"] = "com.kibo.merge", ["game_version"] = "1.0.0", ["game_id"] = "game-1" },
        ["sdk_version"] = "v0.0.4",
        ["timestamp"] = "1772600767000",
    }.ToJsonString();

    /// <summary>
    /// Amounts under cash_info are JSON numbers, while achievement values are strings: 1234 appears
    /// once in each form.
    /// </summary>
    public static string Review(string deviceId) => new JsonObject
    {
        ["game_id"] = "game-1",
        ["pn"] = "com.kibo.merge",
        ["device_id"] = deviceId,
        ["cash_info"] = new JsonObject
        {
            ["amount"] = 1234, ["paypal_account"] = "payer@example.com", ["email"] = "player@example.org", ["item_name"] = "g0", ["item_value"] = 1000,
        },
        ["condition_info"] = new JsonObject
        {
            ["config_version"] = "1.0.0",
            ["achievement"] = new JsonObject
            {
                ["KIBO_SDK_cash_amount-1"] = "1234", ["KIBO_SDK_active_day-1"] = "3", ["KIBO_SDK_last_date-2"] = "2026-03-04",
            },
        },
    }.ToJsonString();

    /// <summary>
    /// Here game_id sits at the top level, as in Review, whereas Rule nests it under package_info.
    /// </summary>
    public static string Status(string deviceId) => new JsonObject { ["game_id"] = "game-1", ["device_id"] = deviceId }.ToJsonString();
}
