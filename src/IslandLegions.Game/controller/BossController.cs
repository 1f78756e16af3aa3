using Vantor;

namespace tumbark.controller
{
    /// <summary>A castle or platform boss; carries its own model.</summary>
    public class BossController : Controller
    {
    }
}
