using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Sdk;

namespace Kalder.Core;

/// <summary>
/// The stage indicator above the arena: the number of the stage being played (a row of pips, the reached
/// ones lit) or the final-stage sign; it pops in when it changes.
/// </summary>
public class StageIndicator : Behaviour
{
    public GameObject? stageHolder;
    public GameObject? finalStageHolder;
    public List<MeshRenderer> pips = new();
    public Material? litMaterial;
    public Material? unlitMaterial;
    /// <summary>"Stage 2" over the pips.</summary>
    public Text? stageNumberText;
    /// <summary>The number shown while a regular stage is played (1-based); 0 while hidden.</summary>
    public int stageNumber;
    public bool finalShown;
    public float popTime = 0.35f;
    /// <summary>Seconds the indicator stays up after it pops in.</summary>
    public float holdTime = 1.8f;

    private float popAge = float.MaxValue;

    public void Show(int currentStage, int stageCount, bool last)
    {
        finalShown = last;
        stageNumber = last ? 0 : currentStage + 1;
        finalStageHolder?.SetActive(last);
        stageHolder?.SetActive(!last);
        if (stageNumberText != null && !last) stageNumberText.text = PelloraLocalizedText.GetLocalizedValue("stageX", stageNumber.ToString());
        int regular = Math.Max(0, stageCount - 1);
        for (int i = 0; i < pips.Count; i++)
        {
            var pip = pips[i];
            if (pip == null) continue;
            pip.gameObject.SetActive(i < regular);
            pip.sharedMaterial = i < stageNumber ? litMaterial : unlitMaterial;
            pip.transform.localPosition = new Vector3((i - (regular - 1) / 2f) * 0.55f, 0f, 0f);
        }
        popAge = 0f;
    }

    public void Hide()
    {
        stageNumber = 0;
        finalShown = false;
        stageHolder?.SetActive(false);
        finalStageHolder?.SetActive(false);
    }

    protected override void Update()
    {
        if (popAge > holdTime + popTime) return;
        popAge += Time.unscaledDeltaTime;
        if (popAge > holdTime)
        {
            // an announcement: it shrinks away, so the level pill stays the one lasting read-out
            float k = Mathf.Clamp01((popAge - holdTime) / popTime);
            transform.localScale = new Vector3(1f - Mathf.SmoothStep01(k));
            return;
        }
        float t = Mathf.Clamp01(popAge / popTime);
        float s = 1f + 0.35f * MathF.Sin(t * MathF.PI) * (1f - t);
        transform.localScale = new Vector3(Mathf.Lerp(0.2f, 1f, Mathf.SmoothStep01(t * 2f)) * s);
    }
}
