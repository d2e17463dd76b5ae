using Gloomkeep.Engine.Audio;

namespace Gloomkeep.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The sound output and the voices being heard, created on first use.</summary>
    public AudioSystem Audio => System(rt => new AudioSystem(rt));
}
