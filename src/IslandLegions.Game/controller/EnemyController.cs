using Vantor;

namespace tumbark.controller
{
    /// <summary>A track squad, castle or island garrison member, or cannon-mode marcher.</summary>
    public class EnemyController : Controller
    {
    }
}
