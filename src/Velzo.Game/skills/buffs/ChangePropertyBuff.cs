namespace Velzo.Skills;

public class ChangePropertyBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);
