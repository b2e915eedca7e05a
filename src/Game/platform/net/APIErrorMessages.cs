/*
 * Turns a numeric platform result code into display or comparison text through one static table
 * shared by the whole process. Init fills the table, GetErrorMessage reads it, and UnInit empties
 * it so that a later Init builds it again.
 */
using System.Collections.Generic;

namespace Kelvaro.Net;

/// <summary>Platform result codes to texts. The hundreds name the operation: 105 log in, 106 get profile, 107 register game, 108 send events, 109 refresh token.</summary>
public static class APIErrorMessages
{
    /// <summary>
    /// True only while the table is filled by Init; it makes repeated Init calls return early.
    /// </summary>
    public static bool initialized;
    public static Dictionary<int, string> errorCodeDict = new();

    public static void Init()
    {
        if (initialized) return;
        // Index initialisers assign by key, so a code listed twice would keep its last text rather
        // than throw.
        errorCodeDict = new Dictionary<int, string>
        {
            [10500] = "Log in Successful",
            [10501] = "Missing required arguments",
            [10502] = "Database error",
            [10503] = "Invalid email address",
            [10504] = "Invalid password",
            [10600] = "Get profile successful",
            [10601] = "Missing required arguments",
            [10602] = "Database error",
            [10603] = "Invalid access token",
            [10604] = "Profile not found",
            [10700] = "Register game successful",
            [10701] = "Missing required arguments",
            [10702] = "Database error",
            [10703] = "Invalid access token",
            [10704] = "Game not found",
            [10705] = "Game already registered",
            [10800] = "Event send successful",
            [10801] = "Missing required arguments",
            [10802] = "Invalid arguments",
            [10803] = "Database error",
            [10804] = "Invalid access token",
            [10805] = "Game not registered",
            [10806] = "No game event schemas",
            [10807] = "Invalid game events",
            [10900] = "Token refresh successful",
            [10901] = "Missing required arguments",
            [10902] = "Database error",
            // The platform's own text, typo included: callers compare against it.
            [10903] = "Ivalid access token",
            [10904] = "Invalid refresh token",
        };
        initialized = true;
    }

    public static void UnInit()
    {
        initialized = false;
        // Clears the current dictionary in place, so a holder of that reference sees it emptied;
        // the next Init assigns a new instance.
        errorCodeDict.Clear();
    }

    /// <summary>
    /// Before Init or after UnInit even a listed code such as 10500 gives the fallback text, as
    /// 10999 does at any time.
    /// </summary>
    public static string GetErrorMessage(int code)
        => errorCodeDict.TryGetValue(code, out var text) ? text : "Unknown Error Code";
}
