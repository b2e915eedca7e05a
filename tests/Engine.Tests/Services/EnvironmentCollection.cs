using System;
using System.Collections.Generic;
using Xunit;

namespace Voltwarden.Engine.Tests;

/// <summary>Tests that change process environment variables; they must not overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "Process environment";
}

/// <summary>Sets variables for one test and puts the old values back.</summary>
public sealed class EnvScope : IDisposable
{
    private readonly Dictionary<string, string?> saved = new();

    public EnvScope Set(string name, string? value)
    {
        if (!saved.ContainsKey(name)) saved[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
        return this;
    }

    public void Dispose()
    {
        foreach (var kv in saved) Environment.SetEnvironmentVariable(kv.Key, kv.Value);
    }
}
