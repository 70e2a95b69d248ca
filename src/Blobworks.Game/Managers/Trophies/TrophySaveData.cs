namespace Managers
{
    /// <summary>The owned trophy counts, one per trophy index, as stored in the trophy file.</summary>
    [Serializable]
    public class TrophySaveData
    {
        public int[] hasTrophies;

        public TrophySaveData(int[] trophies)
        {
            hasTrophies = trophies;
        }
    }
}
