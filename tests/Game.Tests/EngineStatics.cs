using Xunit;

namespace Voltwarden.Tests;

/// <summary>Tests that touch process-wide statics run one at a time and reset what they touch.</summary>
[CollectionDefinition("engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection { }
