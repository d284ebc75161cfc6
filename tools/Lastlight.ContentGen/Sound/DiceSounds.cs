namespace Lastlight.ContentGen.Sound;

/// <summary>
/// The clatter of the physical dice, under Sounds/Dice/: a die landing on the felt floor
/// (FELT_n, a dull knock), striking a wooden wall (WOOD_n, a hollow clack) and striking another
/// die (CLICK_n, a bright tick). Each kind comes in variants ordered from a soft touch to a hard
/// blow, so the screen can pick by impact speed and never repeat one clip back to back.
/// </summary>
public static class DiceSounds
{
    public const int FeltVariants = 4, WoodVariants = 3, ClickVariants = 3;
    // Every clip fades in over its first 2 ms so it cannot pop; the strike starts just after,
    // keeping its sharp edge.
    private const float Lead = 0.0025f;

    public static int WriteAll(string root)
    {
        int n = 0;
        void write(string name, float len, Action<Synth> voice)
        {
            var s = new Synth(len, "dice:" + name); voice(s);
            Wav.Write(Path.Combine(root, "Sounds/Dice", name + ".wav"), s.Render(0.75f)); n++;
        }

        for (int k = 0; k < FeltVariants; k++)
        {
            float hard = k / (float)(FeltVariants - 1); // 0 soft .. 1 hard
            float pitch = new[] { 1f, 0.9f, 1.08f, 0.95f }[k];
            write($"FELT_{k + 1}", 0.12f, s =>
            {
                // the felt swallows the click: a short muffled knock with the die's body under it
                s.Noise(Lead, 0.05f, (1300 + 900 * hard) * pitch, 900 * pitch, 1.1f, 0.45f + 0.35f * hard, 0.0003f, 0.006f + 0.004f * hard);
                s.Tone(Lead, 0.07f, 430 * pitch, 380 * pitch, 0.35f, 0.0005f, 0.011f + 0.004f * hard);
                s.Thump(Lead, 150 * pitch, 0.3f + 0.25f * hard, 0.012f);
                // a tumbling die often lands corner first and then flat: a second, quieter knock
                if (k % 2 == 1) s.Noise(Lead + 0.014f + 0.004f * k, 0.04f, 1100 * pitch, 800 * pitch, 1.1f, 0.3f, 0.0003f, 0.006f);
            });
        }
        for (int k = 0; k < WoodVariants; k++)
        {
            float hard = k / (float)(WoodVariants - 1);
            float pitch = new[] { 1f, 1.12f, 0.92f }[k];
            write($"WOOD_{k + 1}", 0.16f, s =>
            {
                // hard wood rings a little: a sharp click on a hollow tone and its overtone
                s.Noise(Lead, 0.03f, (2600 + 1400 * hard) * pitch, 2200 * pitch, 2.2f, 0.45f + 0.3f * hard, 0.0002f, 0.004f);
                s.Tone(Lead, 0.12f, 960 * pitch, 910 * pitch, 0.4f, 0.0004f, 0.022f + 0.008f * hard);
                s.Tone(Lead, 0.08f, 2150 * pitch, 2080 * pitch, 0.14f + 0.1f * hard, 0.0003f, 0.012f);
                s.Thump(Lead, 230 * pitch, 0.25f, 0.014f);
            });
        }
        for (int k = 0; k < ClickVariants; k++)
        {
            float hard = k / (float)(ClickVariants - 1);
            float pitch = new[] { 1f, 0.88f, 1.1f }[k];
            write($"CLICK_{k + 1}", 0.08f, s =>
            {
                // two small resin cubes: a high, dry tick with hardly any body
                s.Tone(Lead, 0.04f, 3300 * pitch, 3100 * pitch, 0.45f, 0.0002f, 0.005f + 0.002f * hard);
                s.Tone(Lead, 0.03f, 5200 * pitch, 5000 * pitch, 0.2f + 0.15f * hard, 0.0002f, 0.0035f);
                s.Noise(Lead, 0.02f, 6000 * pitch, 4800 * pitch, 3f, 0.35f + 0.25f * hard, 0.0002f, 0.003f);
            });
        }
        return n;
    }
}
