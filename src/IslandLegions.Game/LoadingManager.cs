using System.Collections;
using IslandLegions.Engine;
using tumbark.controller;

/// <summary>The boot loader: animates its bar, then opens the scene named in <see cref="sceneLoad"/>.</summary>
public class LoadingManager : Behaviour
{
    public float loadFrom;
    public float loadTo = 1f;
    public string sceneLoad;
    public ProgressBar progressBar;

    static readonly WaitForSeconds Step = new(0.02f);
    static readonly WaitForSeconds Settle = new(0.5f);

    protected override void Start() => StartLoadScene();

    public void StartLoadScene() => StartCoroutine(LoadScene());

    IEnumerator LoadScene()
    {
        yield return WaitForEndOfFrame.Instance;
        float count = loadFrom;
        while (count < 1f)
        {
            count += 0.02f;
            // The bar visibly fills only to 0.3; the count goes on without moving it.
            if (count < 0.3f) SetFill(count);
            yield return Step;
        }
        yield return null;
        yield return Settle;
        count = loadTo;
        SetFill(loadTo);
        SceneManager.LoadScene(sceneLoad);
    }

    void SetFill(float v)
    {
        if (progressBar != null && progressBar.image != null) progressBar.image.fillAmount = v;
    }
}
