/*
 * Plays one clip per call for the game's events, passing the caller's position and distance
 * through one private helper to SoundManager. No state is kept between calls: the clip the field
 * holds at that moment is played, and an empty field is silent because PlayClip returns on a null
 * clip. A call neither waits for nor stops an earlier one, so repeated effects overlap; the limit
 * on clicks is kept by InputReceiveManager.Click.
 */
using System.Numerics;
using Overtake.Engine.Audio;

namespace Overtake.Game;

/// <summary>The game's named sound effects, each played once, flat, through <see cref="SoundManager.PlayClip"/>.</summary>
public sealed class SoundFX : Singleton<SoundFX>
{
    public AudioClip? winSound, loseSound, crashSndFx, upgrageAndBuySndFx, startSndFx, carPassLow, carPassHigh, hitBot,
        levelHardWarning, supperCar, winCongratulation, updateCoinGara, notice;
    /// <summary>
    /// InputReceiveManager.Start reads this clip's length as the time in which further clicks are
    /// ignored, so a clip assigned later leaves that wait at 0.5 s.
    /// </summary>
    public AudioClip? click;
    public AudioClip? collectGold, collectDiamond, collectNitro, spin, fly, vibrate;

    /// <summary>
    /// The caller's distance becomes the source's maximum distance, with a minimum of 1. A spatial
    /// blend of 0 keeps the sound flat, so loudness comes from SoundManager.Volume, read once as
    /// the clip starts.
    /// </summary>
    static void Play(AudioClip? clip, Vector3 pos, float distance) => SoundManager.PlayClip(clip, true, pos, distance, 1f, 0f);

    public void Win(Vector3 _posision, float distance) => Play(winSound, _posision, distance);
    public void Lose(Vector3 _posision, float distance) => Play(loseSound, _posision, distance);
    public void crashSnd(Vector3 _posision, float distance) => Play(crashSndFx, _posision, distance);
    public void upgrageAndBuySnd(Vector3 _posision, float distance) => Play(upgrageAndBuySndFx, _posision, distance);
    public void startSnd(Vector3 _posision, float distance) => Play(startSndFx, _posision, distance);
    public void carPassLowSnd(Vector3 _posision, float distance) => Play(carPassLow, _posision, distance);
    public void carPassHighSnd(Vector3 _posision, float distance) => Play(carPassHigh, _posision, distance);
    public void hitBotSnd(Vector3 _posision, float distance) => Play(hitBot, _posision, distance);
    public void levelHardWarningSnd(Vector3 _posision, float distance) => Play(levelHardWarning, _posision, distance);
    public void supperCarSnd(Vector3 _posision, float distance) => Play(supperCar, _posision, distance);
    public void ClickSnd(Vector3 _posision, float distance) => Play(click, _posision, distance);
    public void winCongratulationSnd(Vector3 _posision, float distance) => Play(winCongratulation, _posision, distance);
    public void UpdateCurrencyGaraSnd(Vector3 _posision, float distance) => Play(updateCoinGara, _posision, distance);
    public void noticeSnd(Vector3 _posision, float distance) => Play(notice, _posision, distance);
    public void collectGoldSnd(Vector3 _posision, float distance) => Play(collectGold, _posision, distance);
    public void collectDiamondSnd(Vector3 _posision, float distance) => Play(collectDiamond, _posision, distance);

    /// <summary>A nitro pick-up has its own short chime.</summary>
    public void collectNitroSnd(Vector3 _posision, float distance) => Play(collectNitro, _posision, distance);

    public void SpinSnd(Vector3 _posision, float distance) => Play(spin, _posision, distance);
    public void FlySnd(Vector3 _posision, float distance) => Play(fly, _posision, distance);
    public void vibrateSnd(Vector3 _posision, float distance) => Play(vibrate, _posision, distance);
}
