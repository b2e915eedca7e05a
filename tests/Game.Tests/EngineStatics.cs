using Xunit;

namespace Voltwarden.Tests
{
    [CollectionDefinition("engine statics", DisableParallelization = true)]
    public class EngineStaticsCollection {}
}
