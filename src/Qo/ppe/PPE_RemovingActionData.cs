/*
 * Holds one action of a removal step: what prompts the learner, and which sprites switch once it
 * is played.
 */
using System.Text.Json.Serialization;
using Qo.Engine.Ui;

namespace Qo.PPE;

public class PPE_RemovingActionData
{
    public PPE_RemovingType actionType;
    public string localizeKey = "";
    public int[] targetColliderIdx = [];
    [JsonConverter(typeof(PPE_AssetName.SpriteConverter))]
    public Sprite? wasteSprite;
    public int[] onSprite = [];
    public int[] offSprite = [];
}
