using Vantor;

namespace tumbark.controller
{
    /// <summary>Scenery king of a castle; its model sits on its template.</summary>
    public class KingController : Controller
    {
    }
}
