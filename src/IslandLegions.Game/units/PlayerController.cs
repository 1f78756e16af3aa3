namespace Vantor
{
    /// <summary>One unit of the player's army.</summary>
    public class PlayerController : Controller
    {
    }
}
