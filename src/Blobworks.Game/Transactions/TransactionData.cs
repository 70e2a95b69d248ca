namespace TransactionScripts;

/// <summary>The counting record for blobs of one type: the statue's requests are a sequence of these.</summary>
[Serializable]
public class TransactionData
{
    public delegate void TransactionEventHandler(TransactionEventArgs eventArgs);

    public int type;
    public int count;
}

/// <summary>Names the blob type of a transaction event; every subscriber of one raise sees the same object.</summary>
public class TransactionEventArgs : EventArgs
{
    public int Type;

    public TransactionEventArgs(int type) => Type = type;
    public TransactionEventArgs(TransactionData data) => Type = data.type;
}
