namespace Managers
{
    /// <summary>
    /// How far the player got in the level under way, as stored in the level progress file: which level (by its
    /// global index and what it was made of), the statue's active request and what has arrived of it, the blobs
    /// left in each heap (in the level file's order), the gold still lying (one flag per place of the gold field, none before the statue is complete)
    /// the gift (0 none, 1 due, 2 out) and the coins lying on the level already picked up
    /// (one flag per coin of the level file).
    /// </summary>
    [Serializable]
    public class LevelProgressSaveData
    {
        public const int GIFT_NONE = 0, GIFT_DUE = 1, GIFT_OUT = 2;

        public int level;
        public string content;
        public int request;
        public int received;
        public int[] heaps;
        public bool[] goldLying;
        public int gift;
        public bool[] coinsTaken;

        public LevelProgressSaveData(int level, string content, int request, int received, int[] heaps, bool[] goldLying, int gift, bool[] coinsTaken)
        {
            this.level = level;
            this.content = content;
            this.request = request;
            this.received = received;
            this.heaps = heaps;
            this.goldLying = goldLying;
            this.gift = gift;
            this.coinsTaken = coinsTaken;
        }
    }
}
