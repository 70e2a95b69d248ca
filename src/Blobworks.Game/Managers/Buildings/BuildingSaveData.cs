namespace Managers
{
    /// <summary>One building's state as stored in the building file, keyed by the building's name.</summary>
    [Serializable]
    public class BuildingSaveData
    {
        public string name;
        public bool currentlyActive;
        public int receivedAmount;

        public BuildingSaveData(string name, bool currentlyActive, int receivedAmount)
        {
            this.name = name;
            this.currentlyActive = currentlyActive;
            this.receivedAmount = receivedAmount;
        }
    }
}
