/*
 * Synthesises the interface, weapon and dice sounds and writes them as WAV files under the given
 * root. Each clip follows one path: a Synth seeded from the clip's name, voices mixed into its
 * buffer, Render to a set peak, then Wav.Write. Clips share no noise state, so they can be
 * reordered freely, but renaming one changes its noise. Within a clip the Noise calls draw from
 * one generator in turn, so their order does shape the result.
 */
namespace Lastlight.ContentGen.Sound;

/// <summary>The interface sounds (one per UISFX value, named after it) and the cock and shot sound
/// of every weapon sound family, under Sounds/UI/ and Sounds/Weapons/, and the dice's clatter.</summary>
public static class SoundSet
{
    /// <summary>
    /// A name added here without a case in WriteAll falls to the default and gets the BITE recipe,
    /// with noise seeded by its own name.
    /// </summary>
    public static readonly string[] WeaponFamilies = { "BLADE", "BLUNT", "PISTOL", "SHOTGUN", "RIFLE", "AUTO", "BOW", "FLAME", "CHAINSAW", "MAGIC", "BITE" };

    /// <summary>
    /// Returns the number of files written: 12 interface clips, 22 weapon clips and 10 from
    /// DiceSounds, 44 in all.
    /// </summary>
    public static int WriteAll(string root)
    {
        int n = 0;
        // Render scales each clip to its peak, so the gains inside a voice set the balance between
        // its layers, not its loudness beside other clips. Whatever runs past len is cut off.
        void ui(string name, float len, Action<Synth> voice)
        {
            var s = new Synth(len, name); voice(s);
            Wav.Write(Path.Combine(root, "Sounds/UI", name + ".wav"), s.Render(0.7f)); n++;
        }
        ui("CLICK", 0.07f, s => { s.Noise(0, 0.02f, 3500, 2500, 2, 0.5f, 0.0005f, 0.006f); s.Tone(0, 0.06f, 1400, 1100, 0.35f, 0.001f, 0.015f); });
        ui("PLACE_CARD", 0.16f, s => { s.Noise(0, 0.12f, 1800, 700, 0.9f, 0.9f, 0.001f, 0.03f); s.Thump(0.002f, 180, 0.5f, 0.025f); });
        // The second, lower tone starts at 0.12 s, just as the first ends, so the two never
        // overlap.
        ui("PLACE_CARD_FAIL", 0.3f, s => { s.Tone(0, 0.12f, 420, 380, 0.5f, 0.004f, 0.05f, 0.3f); s.Tone(0.12f, 0.16f, 300, 250, 0.5f, 0.004f, 0.07f, 0.3f); });
        ui("DISCARD_CARD", 0.32f, s => { s.Noise(0, 0.28f, 600, 4000, 1.5f, 0.8f, 0.06f, 0.12f); s.Noise(0.2f, 0.1f, 1500, 800, 1, 0.5f, 0.001f, 0.03f); });
        // Pitch rises by half, 520 to 780 Hz, with a faint copy an octave above it.
        ui("CHANGE_DANGER_LEVEL", 0.22f, s => { s.Tone(0, 0.2f, 520, 780, 0.55f, 0.004f, 0.08f, 0.15f); s.Tone(0, 0.2f, 1040, 1560, 0.12f, 0.004f, 0.05f); });
        ui("CHANGE_ULTRARED_LEVEL", 0.7f, s =>
        {
            // The four pitches stand as 2:3:4:6 and glide up by the same 6%, so the chord keeps
            // its shape while it rises.
            foreach (var f in new[] { 110f, 165f, 220f, 330f }) s.Tone(0, 0.65f, f, f * 1.06f, 0.25f, 0.05f, 0.25f, 0.4f);
            s.Thump(0, 90, 0.6f, 0.08f);
        });
        ui("CHANGE_WOUND_TRACKER", 0.5f, s => { s.Thump(0, 110, 0.9f, 0.05f); s.Thump(0.18f, 95, 0.7f, 0.05f); s.Noise(0, 0.05f, 400, 300, 1, 0.2f); });
        // Three rising notes start 0.08 s apart and the first two last 0.12 s, so neighbours
        // overlap by 0.04 s. CLOSE_SKILL plays the same pitches downwards.
        ui("OPEN_SKILL", 0.36f, s => { s.Tone(0, 0.12f, 523, 523, 0.4f, 0.003f, 0.06f); s.Tone(0.08f, 0.12f, 659, 659, 0.4f, 0.003f, 0.06f); s.Tone(0.16f, 0.2f, 784, 784, 0.45f, 0.003f, 0.09f); });
        ui("CLOSE_SKILL", 0.36f, s => { s.Tone(0, 0.12f, 784, 784, 0.4f, 0.003f, 0.06f); s.Tone(0.08f, 0.12f, 659, 659, 0.4f, 0.003f, 0.06f); s.Tone(0.16f, 0.2f, 523, 523, 0.45f, 0.003f, 0.09f); });
        ui("TOGGLE_ACTION", 0.12f, s => { s.Noise(0, 0.03f, 2500, 2000, 3, 0.4f, 0.0005f, 0.008f); s.Tone(0, 0.1f, 820, 700, 0.45f, 0.001f, 0.03f); s.Thump(0, 240, 0.3f, 0.015f); });
        // chop switches the noise on and off, from 38 times a second at the start to 114 at the
        // end, because its phase grows with t * (1 + u). The thump begins where the noise stops
        // and is cut by the end of the clip. BAG_CLOSE sweeps the other way.
        ui("BAG_OPEN", 0.45f, s => { s.Noise(0, 0.38f, 1200, 3800, 2.5f, 0.8f, 0.01f, 0.3f, chop: 38); s.Thump(0.38f, 150, 0.3f, 0.03f); });
        ui("BAG_CLOSE", 0.45f, s => { s.Noise(0, 0.36f, 3800, 1200, 2.5f, 0.8f, 0.01f, 0.3f, chop: 38); s.Thump(0.36f, 130, 0.5f, 0.04f); });

        foreach (var fam in WeaponFamilies)
        {
            var cock = new Synth(0.4f, fam + "_COCK");
            // The longer buffer leaves room for the 0.85 s voices of FLAME and CHAINSAW and for
            // AUTO's burst, which ends at 0.625 s.
            var shot = new Synth(fam is "FLAME" or "CHAINSAW" or "AUTO" ? 0.9f : 0.6f, fam + "_SHOT");
            switch (fam)
            {
                case "BLADE":
                    cock.Noise(0, 0.3f, 3000, 7000, 6, 0.5f, 0.02f, 0.12f); cock.Tone(0, 0.3f, 2400, 2600, 0.12f, 0.01f, 0.1f);
                    // The thump waits 0.12 s, so the blow lands after the swish has passed its
                    // loudest point.
                    shot.Noise(0, 0.25f, 800, 5000, 1.2f, 0.9f, 0.02f, 0.08f); shot.Thump(0.12f, 160, 0.4f, 0.03f);
                    break;
                case "BLUNT":
                    cock.Noise(0, 0.2f, 300, 900, 1, 0.5f, 0.05f, 0.06f);
                    shot.Noise(0, 0.2f, 400, 200, 1, 0.7f, 0.001f, 0.05f); shot.Thump(0, 120, 1f, 0.06f);
                    break;
                case "PISTOL":
                    cock.Noise(0, 0.03f, 4000, 3000, 4, 0.6f, 0.0005f, 0.008f); cock.Noise(0.09f, 0.03f, 3000, 2500, 4, 0.7f, 0.0005f, 0.01f);
                    shot.Noise(0, 0.5f, 2500, 400, 0.8f, 1f, 0.0005f, 0.06f); shot.Thump(0, 150, 0.9f, 0.04f);
                    break;
                case "SHOTGUN":
                    cock.Noise(0, 0.1f, 1500, 2500, 2, 0.6f, 0.005f, 0.04f); cock.Noise(0.16f, 0.08f, 2500, 1500, 2, 0.7f, 0.002f, 0.03f); cock.Thump(0.18f, 200, 0.3f, 0.02f);
                    shot.Noise(0, 0.55f, 1800, 200, 0.6f, 1f, 0.0005f, 0.12f); shot.Thump(0, 90, 1f, 0.08f);
                    break;
                case "RIFLE":
                    cock.Noise(0, 0.06f, 2000, 3000, 3, 0.6f, 0.002f, 0.02f); cock.Noise(0.14f, 0.05f, 3500, 2500, 3, 0.6f, 0.001f, 0.015f);
                    // The last noise is a quiet tail that swells in at 0.15 s, behind the crack.
                    shot.Noise(0, 0.55f, 3500, 300, 0.7f, 1f, 0.0005f, 0.09f); shot.Thump(0, 120, 0.8f, 0.05f); shot.Noise(0.15f, 0.4f, 600, 300, 0.5f, 0.2f, 0.05f, 0.15f);
                    break;
                case "AUTO":
                    cock.Noise(0, 0.05f, 3000, 2000, 3, 0.6f, 0.001f, 0.015f); cock.Noise(0.1f, 0.05f, 2200, 3200, 3, 0.6f, 0.001f, 0.015f);
                    // Six shots 0.085 s apart, each ringing 0.2 s into the next ones. Every pass
                    // draws fresh noise, so the shots are not exact copies.
                    for (int i = 0; i < 6; i++) { shot.Noise(i * 0.085f, 0.2f, 2800, 500, 0.8f, 0.8f, 0.0005f, 0.035f); shot.Thump(i * 0.085f, 140, 0.6f, 0.025f); }
                    break;
                case "BOW":
                    cock.Tone(0, 0.35f, 90, 140, 0.4f, 0.1f, 0.2f, 0.2f); cock.Noise(0, 0.3f, 900, 1400, 4, 0.2f, 0.1f, 0.15f);
                    shot.Tone(0, 0.3f, 160, 110, 0.6f, 0.001f, 0.08f, 0.3f); shot.Noise(0, 0.3f, 2500, 900, 1.2f, 0.5f, 0.01f, 0.12f);
                    break;
                case "FLAME":
                    cock.Noise(0, 0.3f, 3000, 5000, 1.5f, 0.5f, 0.05f, 0.15f); cock.Tone(0.25f, 0.1f, 1800, 1800, 0.15f, 0.001f, 0.02f);
                    shot.Noise(0, 0.85f, 400, 900, 0.5f, 1f, 0.05f, 0.45f); shot.Noise(0, 0.85f, 2000, 1200, 0.7f, 0.4f, 0.05f, 0.4f); shot.Thump(0, 80, 0.5f, 0.1f);
                    break;
                case "CHAINSAW":
                    cock.Noise(0, 0.3f, 300, 800, 2, 0.6f, 0.01f, 0.1f); cock.Tone(0.05f, 0.3f, 60, 90, 0.5f, 0.01f, 0.1f, 1f);
                    // The second tone stays exactly an octave above the first through the whole
                    // glide. A square of 1 puts the sine through tanh(7s), flattening it towards a
                    // square wave.
                    shot.Tone(0, 0.85f, 70, 120, 0.5f, 0.02f, 0.6f, 1f); shot.Tone(0, 0.85f, 140, 240, 0.25f, 0.02f, 0.6f, 1f); shot.Noise(0, 0.85f, 1200, 2000, 1, 0.35f, 0.02f, 0.5f, chop: 30);
                    break;
                case "MAGIC":
                    cock.Tone(0, 0.35f, 660, 990, 0.3f, 0.05f, 0.2f); cock.Tone(0, 0.35f, 990, 1480, 0.15f, 0.05f, 0.2f);
                    shot.Tone(0, 0.55f, 880, 220, 0.5f, 0.005f, 0.2f, 0.2f); shot.Noise(0, 0.5f, 3000, 600, 1, 0.4f, 0.005f, 0.15f);
                    break;
                default: // BITE: growl then snap
                    cock.Tone(0, 0.35f, 80, 95, 0.5f, 0.05f, 0.2f, 0.8f); cock.Noise(0, 0.35f, 400, 500, 1, 0.3f, 0.05f, 0.2f, chop: 22);
                    shot.Noise(0, 0.1f, 2500, 1500, 1.5f, 0.9f, 0.0005f, 0.02f); shot.Thump(0, 200, 0.5f, 0.02f); shot.Tone(0.05f, 0.4f, 90, 70, 0.35f, 0.02f, 0.12f, 0.8f);
                    break;
            }
            // The lower peak keeps the cock quieter than the shot of the same weapon.
            Wav.Write(Path.Combine(root, "Sounds/Weapons", fam + "_COCK.wav"), cock.Render(0.75f));
            Wav.Write(Path.Combine(root, "Sounds/Weapons", fam + "_SHOT.wav"), shot.Render(0.85f));
            n += 2;
        }
        return n + DiceSounds.WriteAll(root);
    }
}
