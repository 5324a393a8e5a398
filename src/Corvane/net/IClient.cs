namespace Corvane;

/// <summary>A connection wrapper the network manager registers at its creation.</summary>
public interface IClient
{
    void OnRegister();
}
