/// <summary>A place the character can stay at for a while (the pool, the skin shop): its side of starting and ending the stay.</summary>
public interface IInteractable
{
    void StartInteraction();
    void EndInteraction();
}
