using Engine;

namespace NFramework
{
    /// <summary>
    /// The framework's general toolbox. Most functions are class-level; the waits and the loading functions
    /// are instance operations on <see cref="StageSingleton{T}.Instance"/>, whose routines run on this
    /// component and so keep running across scene changes.
    /// </summary>
    public partial class Utility : StageSingleton<Utility>
    {
    }
}
