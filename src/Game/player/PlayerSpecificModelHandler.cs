using Drovane.Engine;
using Drovane.Game.Map;

namespace Drovane.Game.Player;

public enum SpecificPlayerObjectType
{
    Phone = 0,
    Saxophone = 1,
    Champagne = 2,
}

/// <summary>The objects the player holds in the hand; a bank purchase hides them all.</summary>
public sealed class PlayerSpecificModelHandler : Component, ICharacterSetter, IPlayerAttachment
{
    public GameObject? phone;
    public GameObject? saxophone;


    public Player? Player { get; set; }

    public void SetCharacterRef(Character character) => Player = character as Player;

    protected override void OnFirstFrame()
    {
        Subscribe(BankTransitionManager.BankBought, OnBankBought);
    }

    /// <summary>Shows or hides the phone or the saxophone; the champagne has its own handler.</summary>
    public void SetSpecificObject(SpecificPlayerObjectType type, bool state)
    {
        var held = type switch
        {
            SpecificPlayerObjectType.Phone => phone,
            SpecificPlayerObjectType.Saxophone => saxophone,
            _ => null,
        };
        if (held.Exists()) held.SetActive(state);
    }

    private void OnBankBought(Bank.BankType bank)
    {
        if (phone.Exists()) phone.SetActive(false);
        if (saxophone.Exists()) saxophone.SetActive(false);
    }
}
