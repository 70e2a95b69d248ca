namespace Managers
{
    /// <summary>The chosen skin as stored in the skin file.</summary>
    [Serializable]
    public class SkinSaveData
    {
        public int skinIndex;

        public SkinSaveData(int index)
        {
            skinIndex = index;
        }
    }
}
