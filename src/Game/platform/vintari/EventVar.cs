namespace Kelvaro.Vintari;

/// <summary>Returns a value of the game as JSON literal text (a number, true/false or a quoted string).</summary>
public delegate string GetValueFromGame();

public class EventVar
{
    public string jsonTitle { get; set; }
    public string jsonProp { get; set; }
    public GetValueFromGame getFunction;

    public EventVar(string _jsonTitle, string _jsonProp, GetValueFromGame _getFunction)
    {
        jsonTitle = _jsonTitle;
        jsonProp = _jsonProp;
        getFunction = _getFunction;
    }
}
