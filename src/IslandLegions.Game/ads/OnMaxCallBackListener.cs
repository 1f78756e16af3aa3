/// <summary>Receives the outcome of a full-screen ad from the ad adapter, possibly off the game thread.</summary>
public interface OnMaxCallBackListener
{
    void OnInterShowResult(bool complete);
    void OnRewardShowResult(bool complete);
}
