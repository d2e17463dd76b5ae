using Gloomkeep.Engine.Audio;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The sound output and the voices being heard.</summary>
    public AudioSystem Audio { get; }
}
