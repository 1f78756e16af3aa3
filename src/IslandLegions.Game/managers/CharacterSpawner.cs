using System.Numerics;
using IslandLegions.Engine;
using Vantor;

namespace tumbark.managers
{
    /// <summary>Spawns unit visuals and units.</summary>
    public class CharacterSpawner : Behaviour
    {
        public Transform skinSpawn;
        public Transform mainSpawn;
        public GameObject currentCharacter;
        public int currentId = -1;

        public void SpawnChacracter(int id, bool runmode) { }

        /// <summary>A new player unit body with character id <paramref name="id"/>, at <paramref name="pos"/>.</summary>
        public GameObject GetCharacter(int id, Vector3 pos)
        {
            var template = DataManager.Instance.gameConfig.mainCharacters[0].main;
            var go = Instantiate(template, pos, mainSpawn != null ? mainSpawn.rotation : Quaternion.Identity, mainSpawn);
            currentCharacter = go;
            var c = go.GetComponent<Controller>();
            if (c != null) c.id = id;
            go.SetActive(true);
            return go;
        }

        public GameObject GetCharacter() => currentCharacter;
    }
}
