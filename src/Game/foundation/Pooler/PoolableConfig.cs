namespace Vantrel.Utils;

public static partial class Pooler
{
    /// <summary>Per-template pool sizes.</summary>
    [Serializable]
    public class PoolableConfig
    {
        /// <summary>The most inactive instances kept for reuse.</summary>
        public int instancesMax = 1;

        /// <summary>Instances made in advance when the pool is built.</summary>
        public int instancesStart;
    }
}
