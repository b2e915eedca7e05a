using System;

namespace Kelvaro.Vintari;

/// <summary>The value is also the index of the text in a table entry.</summary>
public enum Language { ENGLISH = 0, SPANISH = 1 }

[Serializable]
public class LocalizationData
{
    public LocalizationItem[] items = Array.Empty<LocalizationItem>();
}

[Serializable]
public class LocalizationItem
{
    public string Key = "";
    public string English = "";
    public string Spanish = "";
}
