/*
 * Runs one endless routine from wake-up that shifts the material's texture offset, a word of
 * shapes at a time with an idle pause between. AutoTalk restarts that routine; ForceIdle ends it
 * and leaves the idle shape showing.
 */
using System.Collections;

namespace Game.Battle;

/// <summary>Talks by stepping through four mouth shapes in random words, never repeating a shape.</summary>
public class Mouth : Behaviour
{
    public const float PHONEME_TIME = 0.1f;
    public const float WORD_PAUSE_TIME = 0.3f;
    public const int MIN_PHONEMES_PER_WORD = 4;
    public const int MAX_PHONEMES_PER_WORD = 8;
    public const int SHAPES = 4;

    /// <summary>The idle mouth shares the cell of the last shape.</summary>
    public static readonly Vector2 IdleOffset = new(0f, 0.75f);

    [NonSerialized] public Material? material;
    public int phonemesPerWord = 4;
    public int lastPhoneme;

    private Routine? talking;

    protected override void OnWake()
    {
        material = GetComponent<Renderer>()?.Material;
        AutoTalk();
    }

    public void AutoTalk()
    {
        StopRoutine(talking);
        talking = StartRoutine(Talk());
    }

    public void ForceIdle()
    {
        // Stopped first, or the loop would soon replace the idle shape.
        StopRoutine(talking);
        Idle();
    }

    public static Vector2 ShapeOffset(int shape) => new(0f, 0.25f * shape);

    public void RandomPhoneme()
    {
        // The upper bound of Range is exclusive, so the step is 1 to 3 and the remainder by 4
        // cannot land on the same shape: from 3, a step of 2 gives 1.
        lastPhoneme = (lastPhoneme + Rng.Range(1, SHAPES)) % SHAPES;
        if (material != null) material.MainTextureOffset = ShapeOffset(lastPhoneme);
    }

    public void Idle()
    {
        if (material != null) material.MainTextureOffset = IdleOffset;
    }

    private IEnumerator Talk()
    {
        var phoneme = new WaitSeconds(PHONEME_TIME);
        var pause = new WaitSeconds(WORD_PAUSE_TIME);
        while (true)
        {
            // Gives 4 to 7 shapes, as the maximum is exclusive; overwrites the field for each
            // word.
            phonemesPerWord = Rng.Range(MIN_PHONEMES_PER_WORD, MAX_PHONEMES_PER_WORD);
            for (int i = 0; i < phonemesPerWord; i++)
            {
                RandomPhoneme();
                yield return phoneme;
            }
            Idle();
            yield return pause;
        }
    }
}
